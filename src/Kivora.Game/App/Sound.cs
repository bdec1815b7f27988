using System.Collections;
using Kivora.Engine.Audio;
using Kivora.Engine.Core;

namespace Kivora.Game.App;

/// <summary>
/// Owns the game's audio sources: music tracks, three pooled copies of each multi-effect (so up to three can
/// overlap) and single effects of which one sounds at a time. Lives for the whole process.
/// While audio is paused (the window lost focus) nothing new starts; a track asked for meanwhile starts on resume.
/// </summary>
public sealed class Sound : Behaviour
{
    private int MAXFXLOOP;
    public GameObject[] SoundFXMulty = Array.Empty<GameObject>();
    private GameObject[] SoundFXLoop = Array.Empty<GameObject>();
    private AudioSource[] SourceFXLoop = Array.Empty<AudioSource>();
    public GameObject[] SoundFXSingle = Array.Empty<GameObject>();
    public AudioSource[] SourceSFX = Array.Empty<AudioSource>();
    public GameObject[] SoundBG = Array.Empty<GameObject>();
    public bool SoundMusic = true;
    public bool SoundSfx = true;

    private int _trackWhenResumed = -1;

    public static Sound Instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly ContextLocal<Sound> InstanceLocal = new();

    /// <summary>The effects can be played (after the start step).</summary>
    public bool PoolsBuilt { get; private set; }

    private bool _loopPoolBuilt, _startFramePassed;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        MAXFXLOOP = 3;
        SourceSFX = new AudioSource[SoundFXSingle.Length];
        for (int i = 0; i < SoundFXSingle.Length; i++) SourceSFX[i] = SoundFXSingle[i].GetComponent<AudioSource>();
        PoolsBuilt = true;
    }

    /// <summary>
    /// The overlapping copies are made in the frame after the start, off the splash's first frame (27 copies of a
    /// few milliseconds there); an effect asked for before that makes them at once.
    /// </summary>
    private void BuildLoopPool()
    {
        _loopPoolBuilt = true;
        SourceFXLoop = new AudioSource[MAXFXLOOP * SoundFXMulty.Length];
        SoundFXLoop = new GameObject[MAXFXLOOP * SoundFXMulty.Length];
        int slot = 0;
        for (int t = 0; t < SoundFXMulty.Length; t++)
        {
            for (int k = 0; k < MAXFXLOOP; k++)
            {
                var copy = Instantiate(SoundFXMulty[t]);
                copy.Transform.SetParent(Transform, true);
                SoundFXLoop[slot] = copy;
                SourceFXLoop[slot] = copy.GetComponent<AudioSource>();
                slot++;
            }
        }
    }

    protected override void Update()
    {
        if (!_loopPoolBuilt)
        {
            if (_startFramePassed) BuildLoopPool();
            _startFramePassed = true;
        }
        if (_trackWhenResumed < 0 || AudioListener.pause) return;
        int track = _trackWhenResumed;
        _trackWhenResumed = -1;
        PlaySoundBG(track);
    }

    public void PlaySoundBG(int index)
    {
        if (!SoundMusic) return;
        var source = SoundBG[index].GetComponent<AudioSource>();
        if (source.isPlaying) return;
        if (AudioListener.pause)
        {
            _trackWhenResumed = index;
            return;
        }
        SoundBGALLStop();
        source.Play();
    }

    public void SoundBGALLStop()
    {
        _trackWhenResumed = -1;
        for (int i = 0; i < SoundBG.Length; i++) SoundBG[i].GetComponent<AudioSource>().Stop();
    }

    public void SoundBGStop(int index)
    {
        if (_trackWhenResumed == index) _trackWhenResumed = -1;
        SoundBG[index].GetComponent<AudioSource>().Stop();
    }

    public void PlaySoundFXLoop(int index)
    {
        if (!SoundSfx || AudioListener.pause) return;
        if (!_loopPoolBuilt) BuildLoopPool();
        for (int slot = index * MAXFXLOOP; slot < index * MAXFXLOOP + MAXFXLOOP; slot++)
        {
            if (SourceFXLoop[slot].isPlaying) continue;
            SourceFXLoop[slot].Play();
            return;
        }
    }

    public void PlaySoundFX(int index)
    {
        if (!SoundSfx || AudioListener.pause) return;
        SoundSFXALLStop();
        if (!SourceSFX[index].isPlaying) SourceSFX[index].Play();
    }

    public void SoundSFXALLStop()
    {
        for (int i = 0; i < SoundFXSingle.Length; i++) SourceSFX[i].Stop();
    }

    public void PlaySoundRight() => Live().PlaySoundFX(Kivora.Engine.Core.Random.Range(0, 6));

    public void PlaySoundWrong() => Live().PlaySoundFX(Kivora.Engine.Core.Random.Range(6, 13));

    public void PlaySoundTiep() => Live().PlaySoundFX(Kivora.Engine.Core.Random.Range(13, 18));

    public IEnumerator PlaySoundFXdelay(int index, float time)
    {
        if (!SoundSfx) yield break;
        yield return new WaitForSeconds(time);
        if (AudioListener.pause) yield break;
        if (!SourceSFX[index].isPlaying) SourceSFX[index].Play();
    }

    public void PlaySoundFXDelayTime(int index, float time) => StartCoroutine(PlaySoundFXdelay(index, time));

    /// <summary>The pickers act on the live manager; this one when none is registered.</summary>
    private Sound Live() => Instance != null && !Instance.IsDestroyed ? Instance : this;
}
