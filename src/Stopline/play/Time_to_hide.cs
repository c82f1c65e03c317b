using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;

namespace Stopline.Play;

/// <summary>Hides its object <see cref="time"/> seconds of scaled time after each time it is shown.</summary>
public sealed class Time_to_hide : Behaviour
{
    public float time;

    protected override void OnEnabled() => StartSequence(delay());

    public IEnumerator<Wait> delay()
    {
        yield return Wait.Seconds(time);
        Owner.SetActive(false);
    }
}
