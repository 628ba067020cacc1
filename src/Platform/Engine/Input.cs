using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// Keys, pointer and axes as of the current frame. The state is read from the source once, at the
/// start of each frame, so "pressed this frame" and "released this frame" hold for the whole frame.
/// </summary>
/// <remarks>
/// A source that reports changes is replayed in order, each key changing at most once a frame: a
/// key pressed and released between two frames is down for one frame and up the next, so every
/// press is seen as a press. The change that would be a key's second in a frame waits, with every
/// change after it, for the next frame (order across keys is kept). At most
/// <see cref="MaxPendingChanges"/> changes wait; past that the oldest are dropped.
/// </remarks>
public static class Input
{
    /// <summary>Most key changes kept waiting for later frames (a few seconds of frantic typing).</summary>
    public const int MaxPendingChanges = 256;

    static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>();
    static readonly bool[] s_now = new bool[512];
    static readonly bool[] s_before = new bool[512];
    static readonly bool[] s_changed = new bool[512];
    static readonly KeyChange[] s_pending = new KeyChange[MaxPendingChanges];
    static int s_pendingFirst;
    static int s_pendingCount;
    static bool s_warnedDrop;
    static readonly Dictionary<string, KeyCode> s_names = BuildNames();
    static Vector2 s_pointer;
    static Vector2 s_pointerDelta;
    static float s_wheel;
    static readonly System.Text.StringBuilder s_typed = new();
    static string s_inputString = string.Empty;

    /// <summary>The source read each frame; null reads as nothing pressed.</summary>
    public static IInputSource? Source { get; set; }

    public static Vector2 PointerPosition => s_pointer;

    /// <summary>The characters typed this frame, in order (empty when none).</summary>
    public static string inputString => s_inputString;

    public static bool GetKey(KeyCode key) => s_now[Index(key)];

    public static bool GetKeyDown(KeyCode key) => s_now[Index(key)] && !s_before[Index(key)];

    public static bool GetKeyUp(KeyCode key) => !s_now[Index(key)] && s_before[Index(key)];

    public static bool GetKey(string name) => TryKey(name, out var k) && GetKey(k);

    public static bool GetKeyDown(string name) => TryKey(name, out var k) && GetKeyDown(k);

    public static bool GetKeyUp(string name) => TryKey(name, out var k) && GetKeyUp(k);

    /// <summary>The key of a name such as "escape", "a", "left shift", "up" or "[2]"; case-insensitive.</summary>
    public static bool TryKey(string name, out KeyCode key)
    {
        if (s_names.TryGetValue(name, out key))
        {
            return true;
        }
        EngineLog.Error($"Input Key named: {name} is unknown");
        return false;
    }

    /// <summary>
    /// "Horizontal" and "Vertical" from the arrows and WASD (-1, 0 or 1), "Mouse X" and "Mouse Y" from
    /// the pointer's movement this frame in pixels (y up), "Mouse ScrollWheel" from the wheel.
    /// </summary>
    public static float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal":
                return Axis(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D);
            case "Vertical":
                return Axis(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W);
            case "Mouse X":
                return s_pointerDelta.X;
            case "Mouse Y":
                return -s_pointerDelta.Y;
            case "Mouse ScrollWheel":
                return s_wheel;
            default:
                EngineLog.Error($"Input Axis {name} is not setup.");
                return 0;
        }
    }

    internal static void Reset()
    {
        Array.Clear(s_now);
        Array.Clear(s_before);
        s_pendingFirst = 0;
        s_pendingCount = 0;
        s_pointer = default;
        s_pointerDelta = default;
        s_wheel = 0;
        s_inputString = string.Empty;
        Source = null;
    }

    internal static void BeginFrame()
    {
        Array.Copy(s_now, s_before, s_now.Length);
        var source = Source;
        if (source is null)
        {
            Array.Clear(s_now);
            s_pendingCount = 0;
            s_pointerDelta = default;
            s_wheel = 0;
            s_inputString = string.Empty;
            return;
        }
        if (source.ReportsKeyChanges)
        {
            ReplayChanges(source);
        }
        else
        {
            for (int i = 0; i < s_keys.Length; i++)
            {
                s_now[Index(s_keys[i])] = s_keys[i] != KeyCode.None && source.IsKeyDown(s_keys[i]);
            }
        }
        var pointer = source.PointerPosition;
        s_pointerDelta = pointer - s_pointer;
        s_pointer = pointer;
        s_wheel = source.WheelDelta;
        ReadTyped(source);
        if (source is SimulatedInput simulated)
        {
            simulated.ConsumeWheel();
        }
    }

    static void ReplayChanges(IInputSource source)
    {
        while (source.TryReadKeyChange(out var change))
        {
            if (s_pendingCount == MaxPendingChanges)
            {
                s_pendingFirst = (s_pendingFirst + 1) % MaxPendingChanges;
                s_pendingCount--;
                if (!s_warnedDrop)
                {
                    s_warnedDrop = true;
                    EngineLog.Warning($"Input: more than {MaxPendingChanges} key changes waited for later frames; the oldest were dropped");
                }
            }
            s_pending[(s_pendingFirst + s_pendingCount) % MaxPendingChanges] = change;
            s_pendingCount++;
        }
        Array.Clear(s_changed);
        while (s_pendingCount > 0)
        {
            var change = s_pending[s_pendingFirst];
            int i = Index(change.Key);
            if (change.Key != KeyCode.None && s_now[i] != change.Down)
            {
                if (s_changed[i])
                {
                    // This key changed this frame already: it and everything after it wait.
                    break;
                }
                s_now[i] = change.Down;
                s_changed[i] = true;
            }
            s_pendingFirst = (s_pendingFirst + 1) % MaxPendingChanges;
            s_pendingCount--;
        }
    }

    static void ReadTyped(IInputSource source)
    {
        // Only a frame with typing builds a string; a quiet frame keeps the shared empty one.
        s_typed.Clear();
        Span<char> units = stackalloc char[2];
        for (int c = source.ReadCharacter(); c != 0; c = source.ReadCharacter())
        {
            if (System.Text.Rune.IsValid(c))
            {
                int n = new System.Text.Rune(c).EncodeToUtf16(units);
                s_typed.Append(units[..n]);
            }
        }
        s_inputString = s_typed.Length == 0 ? string.Empty : s_typed.ToString();
    }

    static float Axis(KeyCode negA, KeyCode negB, KeyCode posA, KeyCode posB)
    {
        float v = 0;
        if (GetKey(negA) || GetKey(negB))
        {
            v -= 1;
        }
        if (GetKey(posA) || GetKey(posB))
        {
            v += 1;
        }
        return v;
    }

    static int Index(KeyCode key) => (int)key & 511;

    static Dictionary<string, KeyCode> BuildNames()
    {
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
        {
            ["backspace"] = KeyCode.Backspace,
            ["tab"] = KeyCode.Tab,
            ["clear"] = KeyCode.Clear,
            ["return"] = KeyCode.Return,
            ["enter"] = KeyCode.KeypadEnter,
            ["pause"] = KeyCode.Pause,
            ["escape"] = KeyCode.Escape,
            ["space"] = KeyCode.Space,
            ["delete"] = KeyCode.Delete,
            ["up"] = KeyCode.UpArrow,
            ["down"] = KeyCode.DownArrow,
            ["right"] = KeyCode.RightArrow,
            ["left"] = KeyCode.LeftArrow,
            ["insert"] = KeyCode.Insert,
            ["home"] = KeyCode.Home,
            ["end"] = KeyCode.End,
            ["page up"] = KeyCode.PageUp,
            ["page down"] = KeyCode.PageDown,
            ["numlock"] = KeyCode.Numlock,
            ["caps lock"] = KeyCode.CapsLock,
            ["scroll lock"] = KeyCode.ScrollLock,
            ["right shift"] = KeyCode.RightShift,
            ["left shift"] = KeyCode.LeftShift,
            ["right ctrl"] = KeyCode.RightControl,
            ["left ctrl"] = KeyCode.LeftControl,
            ["right alt"] = KeyCode.RightAlt,
            ["left alt"] = KeyCode.LeftAlt,
            ["mouse 0"] = KeyCode.Mouse0,
            ["mouse 1"] = KeyCode.Mouse1,
            ["mouse 2"] = KeyCode.Mouse2,
        };
        for (char c = 'a'; c <= 'z'; c++)
        {
            names[c.ToString()] = KeyCode.A + (c - 'a');
        }
        for (int d = 0; d <= 9; d++)
        {
            names[d.ToString()] = KeyCode.Alpha0 + d;
            names[$"[{d}]"] = KeyCode.Keypad0 + d;
        }
        for (int f = 1; f <= 12; f++)
        {
            names[$"f{f}"] = KeyCode.F1 + (f - 1);
        }
        return names;
    }
}
