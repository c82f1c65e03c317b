using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Ui;

namespace Stopline.Train;

/// <summary>
/// The throttle: once per frame the slider's value times the driven train's speed factor becomes
/// the speed of every car of that train. Also keeps a travelled-distance counter.
/// </summary>
public sealed class SliderController : Behaviour
{
    public float SliderValue;
    public UiSlider? SliderObject;
    public float TrainSpeed;
    public Camera_Views[] AllTrain = Array.Empty<Camera_Views>();
    public SceneObject? CurrentActiveTrain;
    public float Current_Speed;
    public int distance_travelled;
    public int total_distance;
    public float value_in_hand;
    public bool distance_bool = true;
    public UiText? Distance_traveled_text;

    protected override void OnFirstRun() => ChooseTrain();

    /// <summary>The last train of the list that is active in the hierarchy is the one driven.</summary>
    private void ChooseTrain()
    {
        foreach (var train in AllTrain)
        {
            if (train == null || !train.Owner.ActiveInHierarchy) continue;
            CurrentActiveTrain = train.Owner;
            Current_Speed = train.TrainSpeed;
        }
    }

    protected override void OnFrame()
    {
        if (SliderObject != null) SliderValue = SliderObject.Value;
        ActiveTrain();
    }

    /// <summary>Sets the speed of every car of the driven train.</summary>
    public void ActiveTrain()
    {
        var train = CurrentActiveTrain;
        if (train == null) return;
        float carSpeed = SliderValue * Current_Speed;
        var cars = train.Children;
        for (int i = 0; i < cars.Count; i++)
        {
            var follower = cars[i].Get<WayPath>();
            if (follower != null) follower.speed = carSpeed;
        }
    }

    /// <summary>One step of the travelled-distance counter: starts a count unless one is pending.</summary>
    public void Distance_()
    {
        float max = SliderObject?.Maximum ?? 0f;
        value_in_hand = (max + 0.1f) - SliderValue;
        if (distance_bool && (double)SliderValue > 0.1)
        {
            _count = StartSequence(distance_check(value_in_hand * 6.0f), _count);
            distance_bool = false;
        }
    }

    /// <summary>
    /// The counter's timed sequence: waits <paramref name="time"/> seconds of scaled time, then counts
    /// one and shows it. The routine object is reused from count to count, so counting allocates nothing.
    /// </summary>
    public IEnumerator<Wait> distance_check(float time) => (_routine ??= new CountRoutine(this)).Restart(time);

    private void Count()
    {
        distance_travelled++;
        if (Distance_traveled_text != null) Distance_traveled_text.Value = NumberText.Of(distance_travelled);
        distance_bool = true;
    }

    private TimedSequence? _count;
    private CountRoutine? _routine;

    private sealed class CountRoutine : IEnumerator<Wait>
    {
        private readonly SliderController _owner;
        private float _time;
        private int _step;

        public CountRoutine(SliderController owner) => _owner = owner;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public CountRoutine Restart(float time)
        {
            _time = time;
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.Seconds(_time);
                    return true;
                case 1:
                    _owner.Count();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
        public void Dispose() { }
    }
}
