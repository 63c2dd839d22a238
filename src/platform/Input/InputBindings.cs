namespace Heliox.Platform;

/// <summary>The player's actions that keys and gamepad buttons can be bound to.</summary>
public enum InputAction
{
    Left,
    Right,
    Jump,
    Fire,
    Use,
    Map,
    Count,
}

/// <summary>Why a new binding was refused, or <see cref="None"/> when it was taken.</summary>
public enum BindRefusal
{
    None,
    /// <summary>The key or button is kept for the game itself (Escape, F3, F11, the pad's Start).</summary>
    Reserved,
    /// <summary>It is the only key (or button) of another action, which would be left without one.</summary>
    LastOfAnother,
}

/// <summary>The outcome of a rebinding: refused or not, and the action that would have lost its last key.</summary>
public readonly record struct BindResult(BindRefusal Refusal, InputAction Other)
{
    public bool Taken => Refusal == BindRefusal.None;
}

/// <summary>
/// Which keys and gamepad buttons feed each <see cref="InputAction"/>. Pressing a new key (or button) for an
/// action makes it that action's only key (or button); the key is taken away from any other action that had it,
/// unless that action would be left with no key at all (or, for jump, fire, use and map, with no gamepad
/// button: left and right always keep the stick and the d-pad), and then the binding is refused and nothing
/// changes. Escape, F3 and F11 and the pad's Start belong to the game (the quit question, the debug view,
/// fullscreen) and are never bound. The gamepad may share a button between actions (A both jumps and uses by
/// default); a rebinding never makes new sharing.
///
/// As text (the settings file): keys are their names joined by ",", buttons their numbers ("Space,Z", "0").
/// </summary>
public sealed class InputBindings
{
    public const int ActionCount = (int)InputAction.Count;
    public const int PadStart = 7;

    private readonly List<Key>[] keys = new List<Key>[ActionCount];
    private readonly List<int>[] pads = new List<int>[ActionCount];

    public InputBindings()
    {
        for (int i = 0; i < ActionCount; i++) { keys[i] = new List<Key>(6); pads[i] = new List<int>(4); }
        Reset();
    }

    /// <summary>Raised after any change (a binding taken, a reset, text read).</summary>
    public event Action Changed;

    public IReadOnlyList<Key> Keys(InputAction a) => keys[(int)a];

    public IReadOnlyList<int> Pads(InputAction a) => pads[(int)a];

    /// <summary>The word for an action in menus and messages.</summary>
    public static string Name(InputAction a) => a switch
    {
        InputAction.Left => "MOVE LEFT",
        InputAction.Right => "MOVE RIGHT",
        InputAction.Jump => "JUMP",
        InputAction.Fire => "FIRE",
        InputAction.Use => "USE",
        InputAction.Map => "MAP",
        _ => a.ToString().ToUpperInvariant(),
    };

    /// <summary>A key as menus and prompts write it ("SPACE", "E", "←").</summary>
    public static string KeyLabel(Key k) => k switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        Key.LeftControl => "LCTRL",
        Key.RightControl => "RCTRL",
        Key.LeftShift => "LSHIFT",
        Key.RightShift => "RSHIFT",
        Key.LeftAlt => "LALT",
        Key.RightAlt => "RALT",
        Key.Backspace => "BKSP",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>A gamepad button as menus and prompts write it ("A", "LB", "START").</summary>
    public static string PadLabel(int button) => button switch
    {
        0 => "A",
        1 => "B",
        2 => "X",
        3 => "Y",
        4 => "LB",
        5 => "RB",
        6 => "BACK",
        7 => "START",
        8 => "L3",
        9 => "R3",
        _ => "B" + button.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The keys of an action as a menu writes them, "SPACE Z K W ↑".</summary>
    public string KeysLabel(InputAction a) => string.Join(" ", keys[(int)a].Select(KeyLabel));

    /// <summary>The gamepad side of an action as a menu writes it: its buttons, after "STICK" for moving.</summary>
    public string PadsLabel(InputAction a)
    {
        var words = pads[(int)a].Select(PadLabel);
        if (PadMoves(a)) words = words.Prepend("STICK");
        return string.Join(" ", words);
    }

    public static bool IsReserved(Key k) => k is Key.Escape or Key.F3 or Key.F11 or Key.None or Key.Count;

    public static bool IsReservedPad(int button) => button == PadStart || (uint)button >= InputState.PadButtons;

    /// <summary>Whether the stick and the d-pad already reach this action (so it needs no gamepad button).</summary>
    public static bool PadMoves(InputAction a) => a is InputAction.Left or InputAction.Right;

    /// <summary>The bindings the game starts with.</summary>
    public void Reset()
    {
        Set(InputAction.Left, new[] { Key.Left, Key.A }, Array.Empty<int>());
        Set(InputAction.Right, new[] { Key.Right, Key.D }, Array.Empty<int>());
        Set(InputAction.Jump, new[] { Key.Space, Key.Z, Key.K, Key.W, Key.Up }, new[] { 0 });
        Set(InputAction.Fire, new[] { Key.X, Key.J, Key.LeftControl }, new[] { 2 });
        Set(InputAction.Use, new[] { Key.E }, new[] { 0 });
        Set(InputAction.Map, new[] { Key.M }, new[] { 1 });
        Changed?.Invoke();
    }

    public bool IsDefault
    {
        get
        {
            var d = new InputBindings();
            for (int i = 0; i < ActionCount; i++)
                if (KeysText((InputAction)i) != d.KeysText((InputAction)i) || PadsText((InputAction)i) != d.PadsText((InputAction)i)) return false;
            return true;
        }
    }

    /// <summary>Makes <paramref name="k"/> the only key of <paramref name="a"/> (see the class notes for when it is refused).</summary>
    public BindResult BindKey(InputAction a, Key k)
    {
        if (IsReserved(k)) return new BindResult(BindRefusal.Reserved, a);
        for (int i = 0; i < ActionCount; i++)
            if (i != (int)a && keys[i].Count == 1 && keys[i][0] == k) return new BindResult(BindRefusal.LastOfAnother, (InputAction)i);
        for (int i = 0; i < ActionCount; i++) keys[i].Remove(k);
        keys[(int)a].Clear();
        keys[(int)a].Add(k);
        Changed?.Invoke();
        return default;
    }

    /// <summary>Makes gamepad button <paramref name="button"/> the only button of <paramref name="a"/>.</summary>
    public BindResult BindPad(InputAction a, int button)
    {
        if (IsReservedPad(button)) return new BindResult(BindRefusal.Reserved, a);
        bool had = pads[(int)a].Contains(button); // a button the action shares already stays shared
        if (!had)
        {
            for (int i = 0; i < ActionCount; i++)
                if (i != (int)a && pads[i].Count == 1 && pads[i][0] == button && !PadMoves((InputAction)i))
                    return new BindResult(BindRefusal.LastOfAnother, (InputAction)i);
            for (int i = 0; i < ActionCount; i++) pads[i].Remove(button);
        }
        pads[(int)a].Clear();
        pads[(int)a].Add(button);
        Changed?.Invoke();
        return default;
    }

    public string KeysText(InputAction a) => string.Join(",", keys[(int)a]);

    public string PadsText(InputAction a) => string.Join(",", pads[(int)a]);

    /// <summary>
    /// Reads an action's keys and buttons from text. Returns null when both were good (and takes them), else the
    /// problem, and the action keeps what it had: an unknown or reserved key name, a bad button number, or an
    /// action left with no key.
    /// </summary>
    public string Read(InputAction a, string keyText, string padText)
    {
        var newKeys = new List<Key>();
        foreach (var part in (keyText ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<Key>(part, true, out var k) || !Enum.IsDefined(k) || int.TryParse(part, out _) || IsReserved(k))
                return $"'{part}' is not a key that can be bound";
            if (!newKeys.Contains(k)) newKeys.Add(k);
        }
        if (newKeys.Count == 0) return "no key";
        var newPads = new List<int>();
        foreach (var part in (padText ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int b) || IsReservedPad(b))
                return $"'{part}' is not a gamepad button that can be bound (0 to 15, not 7)";
            if (!newPads.Contains(b)) newPads.Add(b);
        }
        if (newPads.Count == 0 && !PadMoves(a)) return "no gamepad button";
        Set(a, newKeys, newPads);
        Changed?.Invoke();
        return null;
    }

    private void Set(InputAction a, IEnumerable<Key> k, IEnumerable<int> p)
    {
        keys[(int)a].Clear();
        keys[(int)a].AddRange(k);
        pads[(int)a].Clear();
        pads[(int)a].AddRange(p);
    }
}
