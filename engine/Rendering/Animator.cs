namespace Engine.Rendering;

/// <summary>
/// A small state machine of clips driven by float and bool parameters. The first state plays on start; each
/// frame the first transition whose test holds switches state, then the current clip advances by game time ×
/// <see cref="speed"/> × the state's speed.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
    public float speed = 1f;

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    AnimatorState? _state;
    float _time;

    public AnimatorState? currentState => _state;
    public float stateTime => _time;

    public void SetFloat(string parameter, float value) => _floats[parameter] = value;
    public float GetFloat(string parameter) => _floats.GetValueOrDefault(parameter);
    public void SetBool(string parameter, bool value) => _bools[parameter] = value;
    public bool GetBool(string parameter) => _bools.GetValueOrDefault(parameter);

    /// <summary>Switches to the named state and plays it from the start.</summary>
    public void Play(string stateName)
    {
        var s = states.FirstOrDefault(x => x.name == stateName)
            ?? throw new ArgumentException($"animator on '{name}' has no state '{stateName}'", nameof(stateName));
        Enter(s);
    }

    void Enter(AnimatorState s)
    {
        _state = s;
        _time = 0;
        s.clip?.Sample(transform, 0);
    }

    protected internal override void OnStart()
    {
        if (_state is null && states.Count > 0) Enter(states[0]);
    }

    protected internal override void OnFrame()
    {
        FollowTransitions();
        if (_state?.clip is not { } clip) return;
        _time += Time.deltaTime * speed * _state.speed;
        float len = clip.length;
        float t = clip.loop && len > 0 ? Maths.Repeat(_time, len) : Math.Min(_time, len);
        clip.Sample(transform, t);
    }

    void FollowTransitions()
    {
        foreach (var tr in transitions)
        {
            if (tr.from.Length > 0 && tr.from != _state?.name) continue;
            if (tr.to == _state?.name || !Holds(tr)) continue;
            var next = states.FirstOrDefault(s => s.name == tr.to);
            if (next is null) continue;
            Enter(next);
            return;
        }
    }

    bool Holds(AnimatorTransition tr) => tr.condition switch
    {
        AnimatorCondition.IfTrue => GetBool(tr.parameter),
        AnimatorCondition.IfFalse => !GetBool(tr.parameter),
        AnimatorCondition.Greater => GetFloat(tr.parameter) > tr.threshold,
        AnimatorCondition.Less => GetFloat(tr.parameter) < tr.threshold,
        _ => false,
    };
}
