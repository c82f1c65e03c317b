using Stopline.Platform.Scenes;

namespace Stopline.Platform.Animation;

/// <summary>Told when an animator leaves the state it is attached to.</summary>
public interface IStateExitListener
{
    void OnStateExit(Animator animator, AnimatorState state);
}

/// <summary>A named state of an animator; after <see cref="Duration"/> seconds it moves on to <see cref="Next"/>, if set.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name) => Name = name;

    public string Name { get; }
    public float Duration;
    public string? Next;
    public List<IStateExitListener> ExitListeners { get; } = new();
}

/// <summary>
/// Named float parameters that the host reads to pose a figure (a walk cycle, for example) and a
/// small state machine: states with a duration and a next state, and exit callbacks.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private float _stateTime;

    public AnimatorState? CurrentState { get; private set; }

    /// <summary>Seconds of scaled time spent in the current state.</summary>
    public float StateTime => _stateTime;

    /// <summary>Advances with scaled time while a walking parameter is set; the host uses it for the walk cycle.</summary>
    public float Phase { get; private set; }

    // The walking parameter is read every frame, so it is kept beside the table as well.
    private const string WalkParameter = "Forward";
    private float _walk;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        if (string.Equals(name, WalkParameter, StringComparison.Ordinal)) _walk = value;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public AnimatorState AddState(string name, float duration = 0f, string? next = null)
    {
        var s = new AnimatorState(name) { Duration = duration, Next = next };
        _states[name] = s;
        CurrentState ??= s;
        return s;
    }

    public AnimatorState? State(string name) => _states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Moves to a state by name; the state being left tells its exit listeners.</summary>
    public bool Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var next))
        {
            Engine.Log.Error($"animator on {Owner.Path} has no state \"{stateName}\"");
            return false;
        }
        var left = CurrentState;
        CurrentState = next;
        _stateTime = 0f;
        if (left != null && left != next) NotifyExit(left);
        return true;
    }

    private void NotifyExit(AnimatorState left)
    {
        foreach (var l in left.ExitListeners.ToArray())
        {
            try { l.OnStateExit(this, left); }
            catch (Exception e) { Engine.ReportException(this, "state exit", e); }
        }
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        Phase += dt * (1f + 2f * _walk);
        var s = CurrentState;
        if (s == null) return;
        _stateTime += dt;
        if (s.Next != null && s.Duration > 0f && _stateTime >= s.Duration) Play(s.Next);
    }
}
