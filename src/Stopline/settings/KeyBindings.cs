using Stopline.Platform.Input;

namespace Stopline.Settings;

/// <summary>
/// The keys the driving screen answers, one per <see cref="DrivingAction"/>, as the player set them.
/// The keys the menus and dialogs need (Enter, Escape, Tab, the arrows, Shift, Backspace, F11,
/// F12) cannot be bound; binding a key that another action has swaps the two, so every action
/// always has a key of its own.
/// </summary>
public sealed class KeyBindings
{
    public static readonly DrivingAction[] Actions = Enum.GetValues<DrivingAction>();

    private readonly Key[] _keys = new Key[Actions.Length];

    public KeyBindings() => Load(new KeySettings(), _ => { });

    public Key this[DrivingAction action] => _keys[(int)action];

    /// <summary>Raised after a key changed.</summary>
    public event Action? Changed;

    public static bool CanBind(Key key) => key is not (Key.None or Key.Enter or Key.Escape or Key.Tab or Key.Up or Key.Down
        or Key.Left or Key.Right or Key.Shift or Key.Backspace or Key.F11 or Key.F12);

    /// <summary>
    /// Takes the file's keys. A name that is no key, a key that cannot be bound and a key given to two
    /// actions are reported to <paramref name="report"/>; then every key is the default one.
    /// </summary>
    public void Load(KeySettings settings, Action<string> report)
    {
        var defaults = new KeySettings();
        var taken = new HashSet<Key>();
        bool sound = true;
        foreach (var action in Actions)
        {
            string name = NameIn(settings, action) ?? "";
            if (!Enum.TryParse(name, ignoreCase: true, out Key key) || !Enum.IsDefined(key) || int.TryParse(name, out _))
            {
                report($"key setting {action} = \"{name}\" is not a key; the default keys are used");
                sound = false;
            }
            else if (!CanBind(key))
            {
                report($"key setting {action} = \"{name}\" is kept for the menus; the default keys are used");
                sound = false;
            }
            else if (!taken.Add(key))
            {
                report($"key setting {action} = \"{name}\" is given to another action too; the default keys are used");
                sound = false;
            }
            else _keys[(int)action] = key;
        }
        if (!sound)
            foreach (var action in Actions) _keys[(int)action] = Enum.Parse<Key>(NameIn(defaults, action)!);
    }

    /// <summary>Gives <paramref name="key"/> to <paramref name="action"/>; the action that had it takes the old key. False for a key kept for the menus.</summary>
    public bool Bind(DrivingAction action, Key key)
    {
        if (!CanBind(key)) return false;
        var old = _keys[(int)action];
        if (old == key) return true;
        int other = Array.IndexOf(_keys, key);
        if (other >= 0) _keys[other] = old;
        _keys[(int)action] = key;
        Changed?.Invoke();
        return true;
    }

    public void WriteTo(KeySettings settings)
    {
        settings.ThrottleUp = this[DrivingAction.ThrottleUp].ToString();
        settings.ThrottleDown = this[DrivingAction.ThrottleDown].ToString();
        settings.Stop = this[DrivingAction.Stop].ToString();
        settings.Camera = this[DrivingAction.Camera].ToString();
        settings.Horn = this[DrivingAction.Horn].ToString();
        settings.Pause = this[DrivingAction.Pause].ToString();
    }

    private static string? NameIn(KeySettings s, DrivingAction action) => action switch
    {
        DrivingAction.ThrottleUp => s.ThrottleUp,
        DrivingAction.ThrottleDown => s.ThrottleDown,
        DrivingAction.Stop => s.Stop,
        DrivingAction.Camera => s.Camera,
        DrivingAction.Horn => s.Horn,
        _ => s.Pause,
    };

    /// <summary>How a key is written on the screen: "W", "SPACE", "7".</summary>
    public static string Label(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };
}
