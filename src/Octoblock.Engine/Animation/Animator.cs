namespace Octoblock.Engine;

/// <summary>An authored animation: a sampler called with the progress 0..1 each frame it plays.</summary>
public sealed class AnimationClip(float duration, Action<float> sample, string? next = null, bool loop = false)
{
    public float Duration { get; } = duration;
    public Action<float> Sample { get; } = sample;

    /// <summary>State entered when this one finishes (ignored for looping clips).</summary>
    public string? Next { get; } = next;

    public bool Loop { get; } = loop;
}

/// <summary>
/// A small state machine of named animations. A trigger enters the state of that name at once,
/// from whatever state plays.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    AnimationClip? _clip;
    float _time;

    public string? CurrentState { get; private set; }

    public void AddState(string name, AnimationClip clip) => _states[name] = clip;

    public bool HasState(string name) => _states.ContainsKey(name);

    public void SetTrigger(string name)
    {
        if (!_states.TryGetValue(name, out var clip))
        {
            Log.Warning($"Animator on {GameObject.Name} has no state named {name}");
            return;
        }
        Enter(name, clip);
    }

    void Enter(string name, AnimationClip clip)
    {
        CurrentState = name;
        _clip = clip;
        _time = 0f;
        clip.Sample(clip.Duration <= 0f ? 1f : 0f);
    }

    protected internal override void Update()
    {
        var clip = _clip;
        if (clip is null)
            return;
        _time += Time.deltaTime;
        if (clip.Loop && clip.Duration > 0f)
        {
            clip.Sample(_time % clip.Duration / clip.Duration);
            return;
        }
        var done = clip.Duration <= 0f || _time >= clip.Duration;
        clip.Sample(done ? 1f : _time / clip.Duration);
        if (!done)
            return;
        _clip = null;
        if (clip.Next is not null && _states.TryGetValue(clip.Next, out var next))
            Enter(clip.Next, next);
    }
}
