/*
 * Looks files up in the catalogue folder and alters only the catalogue text on its way out. When
 * the server is not on the default port, GetFileInfo answers with a RewrittenFile held in memory;
 * other lookups return the physical file. Folder listing and change watching are turned off.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Kivora.Serving;

/// <summary>
/// The catalogue folder's files, with the icon addresses of "catalogue.txt" moved from the default port to the port
/// the server really listens on. The rewritten copy keeps the file's own modification time, so its validators hold.
/// </summary>
internal sealed class CatalogueFiles : IFileProvider
{
    private const string CatalogueName = "/catalogue.txt";
    private readonly PhysicalFileProvider _files;
    /// <summary>
    /// A function and not a number, because the server learns its real port only after starting,
    /// when this object already exists.
    /// </summary>
    private readonly Func<int> _port;

    public CatalogueFiles(PhysicalFileProvider files, Func<int> port)
    {
        _files = files;
        _port = port;
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        var file = _files.GetFileInfo(subpath);
        if (subpath != CatalogueName || !file.Exists || _port() == CatalogueServer.DefaultPort) return file;
        // The file is read anew on each such lookup, so an edit shows at the next request.
        string text = File.ReadAllText(file.PhysicalPath, Encoding.UTF8)
            .Replace(CatalogueServer.DefaultAddressBase, "http://127.0.0.1:" + _port().ToString(CultureInfo.InvariantCulture) + "/", StringComparison.Ordinal);
        return new RewrittenFile(file.Name, Encoding.UTF8.GetBytes(text), file.LastModified);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    private sealed class RewrittenFile : IFileInfo
    {
        private readonly byte[] _bytes;

        public RewrittenFile(string name, byte[] bytes, DateTimeOffset modified)
        {
            Name = name;
            _bytes = bytes;
            LastModified = modified;
        }

        public bool Exists => true;
        public long Length => _bytes.Length;
        /// <summary>
        /// Null makes the static file middleware read from CreateReadStream instead of sending the
        /// unchanged file from disk.
        /// </summary>
        public string PhysicalPath => null;
        public string Name { get; }
        public DateTimeOffset LastModified { get; }
        public bool IsDirectory => false;

        public Stream CreateReadStream() => new MemoryStream(_bytes, false);
    }
}
