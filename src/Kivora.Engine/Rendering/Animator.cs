using Kivora.Engine.Core;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Plays one of its states: a function of the time since the state started, applied every frame while enabled.
/// State 0 (name hash 0) is the default state.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Shared by every copy of a template: states hold no per-object data.</summary>
    public AnimatorState[] states = Array.Empty<AnimatorState>();
    public bool useUnscaledTime;

    private int _state = -1;
    private float _startedAt;

    public int CurrentState => _state;
    public float StateTime => (useUnscaledTime ? Time.realtimeSinceStartup : Time.time) - _startedAt;

    /// <summary>Restarts a state by its name hash (0 is the default state, else the state's index).</summary>
    public void Play(int stateNameHash)
    {
        if (states.Length == 0) return;
        _state = stateNameHash >= 0 && stateNameHash < states.Length ? stateNameHash : 0;
        _startedAt = useUnscaledTime ? Time.realtimeSinceStartup : Time.time;
        IdleUpdates(false);
        Apply();
    }

    protected override void Update()
    {
        if (_state >= 0) Apply();
        else IdleUpdates(true);
    }

    private void Apply()
    {
        var s = states[_state];
        float t = StateTime;
        bool ended = false;
        if (s.Loop && s.Length > 0f)
        {
            t %= s.Length;
        }
        else if (t >= s.Length)
        {
            t = s.Length;
            ended = true;
        }
        s.Apply?.Invoke(GameObject, t);
        // A state that has played to its end holds its last pose: applying it again every frame changes nothing
        // (a column of laid eggs would pay for it in every frame).
        if (ended) IdleUpdates(true);
    }
}

/// <summary>An animation: applied to the animated object with the time in seconds since it started.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, bool loop, Action<GameObject, float> apply)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Apply = apply;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public Action<GameObject, float> Apply { get; }
}
