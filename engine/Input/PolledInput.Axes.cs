namespace Engine.Input;

public sealed partial class PolledInput
{
    // Key axes ease towards their target at this many units per second and snap to 0 when reversed.
    const float KeyAxisSpeed = 3f;
    // Mouse axes are pointer pixels scaled to a comfortable look speed.
    const float MouseAxisScale = 0.1f;

    static readonly Dictionary<string, (KeyCode[] negative, KeyCode[] positive)> KeyAxes = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = ([KeyCode.LeftArrow, KeyCode.A], [KeyCode.RightArrow, KeyCode.D]),
        ["Vertical"] = ([KeyCode.DownArrow, KeyCode.S], [KeyCode.UpArrow, KeyCode.W]),
    };

    static readonly Dictionary<string, KeyCode[]> NamedButtons = new(StringComparer.Ordinal)
    {
        ["Fire1"] = [KeyCode.Mouse0, KeyCode.LeftControl],
        ["Fire2"] = [KeyCode.Mouse1, KeyCode.LeftAlt],
        ["Fire3"] = [KeyCode.Mouse2, KeyCode.LeftShift],
        ["Jump"] = [KeyCode.Space],
        ["Submit"] = [KeyCode.Return],
        ["Cancel"] = [KeyCode.Escape],
    };

    readonly Dictionary<string, float> SmoothedAxes = new(StringComparer.Ordinal);

    /// <summary>A named axis in [−1, 1] ("Horizontal", "Vertical"), eased; mouse axes are not eased.</summary>
    public float GetAxis(string axisName) =>
        KeyAxes.ContainsKey(axisName) ? SmoothedAxes.GetValueOrDefault(axisName) : GetAxisRaw(axisName);

    /// <summary>A named axis without easing: −1, 0 or 1 for key axes, scaled pointer movement for "Mouse X"/"Mouse Y".</summary>
    public float GetAxisRaw(string axisName) => axisName switch
    {
        "Mouse X" => mouseDelta.X * MouseAxisScale,
        "Mouse Y" => mouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => mouseScrollDelta.Y * MouseAxisScale,
        _ when KeyAxes.TryGetValue(axisName, out var keys) => RawKeyAxis(keys),
        _ => throw UnknownAxis(axisName),
    };

    public bool GetButton(string buttonName) => AnyHeld(ButtonKeys(buttonName));

    public bool GetButtonDown(string buttonName)
    {
        foreach (var key in ButtonKeys(buttonName))
            if (GetKeyDown(key)) return true;
        return false;
    }

    public bool GetButtonUp(string buttonName)
    {
        var keys = ButtonKeys(buttonName);
        if (AnyHeld(keys)) return false;
        foreach (var key in keys)
            if (GetKeyUp(key)) return true;
        return false;
    }

    // Loops rather than method-group lambdas: the axes are read every frame and must not allocate.
    bool AnyHeld(KeyCode[] keys)
    {
        foreach (var key in keys)
            if (GetKey(key)) return true;
        return false;
    }

    static KeyCode[] ButtonKeys(string name) => NamedButtons.TryGetValue(name, out var keys) ? keys : throw UnknownAxis(name);

    static ArgumentException UnknownAxis(string name) => new(
        $"input axis or button '{name}' is not set up (known: {string.Join(", ", KeyAxes.Keys.Concat(["Mouse X", "Mouse Y", "Mouse ScrollWheel"]).Concat(NamedButtons.Keys))})");

    float RawKeyAxis((KeyCode[] negative, KeyCode[] positive) keys) =>
        (AnyHeld(keys.positive) ? 1f : 0f) - (AnyHeld(keys.negative) ? 1f : 0f);

    void UpdateAxes(float deltaTime)
    {
        foreach (var (name, keys) in KeyAxes)
        {
            float target = RawKeyAxis(keys), value = SmoothedAxes.GetValueOrDefault(name);
            if (target != 0 && value != 0 && MathF.Sign(target) != MathF.Sign(value)) value = 0;
            float step = KeyAxisSpeed * deltaTime;
            value = MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
            SmoothedAxes[name] = value;
        }
    }

    void ResetAxes() => SmoothedAxes.Clear();
}
