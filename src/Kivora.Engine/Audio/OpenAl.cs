/*
 * Binds the native calls and constants needed to keep one source fed from a small set of buffers.
 * A caller fills buffers with BufferData, queues them and plays the source, then takes back the
 * ones already played and refills them. StreamedVoice makes its buffers once, goes round that
 * cycle from its Update, and deletes them after stopping the source.
 */
using System.Runtime.InteropServices;

namespace Kivora.Engine.Audio;

/// <summary>
/// The few OpenAL calls a streamed sound needs beyond MonoGame's own: a queue of buffers on one source. They bind by
/// the same name as MonoGame's, so they reach the library and the device MonoGame opened.
/// </summary>
internal static unsafe partial class OpenAl
{
    private const string Library = "openal";

    public const int FormatMono16 = 0x1101;
    public const int SourceRelative = 0x202;
    public const int Position = 0x1004;
    public const int Velocity = 0x1006;
    public const int Looping = 0x1007;
    public const int Buffer = 0x1009;
    public const int Gain = 0x100A;
    public const int Pitch = 0x1003;
    public const int SourceState = 0x1010;
    public const int Playing = 0x1012;
    public const int BuffersQueued = 0x1015;
    public const int BuffersProcessed = 0x1016;

    /// <summary>
    /// Reading the error also clears it. To check one step, call this before it to drop an older
    /// error and again after it.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alGetError")]
    public static partial int GetError();

    [LibraryImport(Library, EntryPoint = "alGenBuffers")]
    public static partial void GenBuffers(int n, int* buffers);

    [LibraryImport(Library, EntryPoint = "alDeleteBuffers")]
    public static partial void DeleteBuffers(int n, int* buffers);

    /// <summary>
    /// The size is in bytes: 4096 mono 16-bit samples are 8192. OpenAL copies the data before
    /// returning, so the caller may then unpin or reuse its array.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alBufferData")]
    public static partial void BufferData(int buffer, int format, void* data, int bytes, int frequency);

    [LibraryImport(Library, EntryPoint = "alSourceQueueBuffers")]
    public static partial void SourceQueueBuffers(int source, int n, int* buffers);

    /// <summary>
    /// Only buffers already played can be taken back, so read BuffersProcessed first and ask for no
    /// more than that.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alSourceUnqueueBuffers")]
    public static partial void SourceUnqueueBuffers(int source, int n, int* buffers);

    [LibraryImport(Library, EntryPoint = "alGetSourcei")]
    public static partial void GetSource(int source, int parameter, out int value);

    [LibraryImport(Library, EntryPoint = "alSourcei")]
    public static partial void Source(int source, int parameter, int value);

    [LibraryImport(Library, EntryPoint = "alSourcef")]
    public static partial void Source(int source, int parameter, float value);

    [LibraryImport(Library, EntryPoint = "alSource3f")]
    public static partial void Source(int source, int parameter, float x, float y, float z);

    [LibraryImport(Library, EntryPoint = "alSourcePlay")]
    public static partial void SourcePlay(int source);

    [LibraryImport(Library, EntryPoint = "alSourcePause")]
    public static partial void SourcePause(int source);

    [LibraryImport(Library, EntryPoint = "alSourceStop")]
    public static partial void SourceStop(int source);
}
