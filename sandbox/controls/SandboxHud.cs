using Engine;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// The sandbox's on-screen line of controls and state (edits, triangles, device, the last slot saved or loaded),
/// the F key that swaps the rig's look-around for the free fly camera, and the slot keys: Shift+1–3 saves the
/// terraformed planet into a slot, 1–3 loads it back. Main thread.
/// </summary>
public sealed class SandboxHud : Component, IReadsKeys
{
    public IEnumerable<KeyCode> KeysRead => [KeyCode.F];

    public string controlsText =
        "Left: dig   Right: raise   Tap: dig   Wheel/pinch/Q/E: dolly   WASD: turn   Mouse: look   F: fly camera   Q: throw light   C: asteroid   Shift+1/2/3: save slot   1/2/3: load slot   Esc: back or quit";
    public FlyCamera? flyCamera;
    public InputController? rig;
    /// <summary>Text size on a 720-pixel-high window; it grows with the window's shorter side, never below this.</summary>
    [AuthoredRange(1, 512)] public int fontSize = 16;

    GenTest? _generator;
    readonly GuiStyle _style = new() { wordWrap = false };

    protected override void OnStart()
    {
        _generator = FindObjectOfType<GenTest>();
        _style.normal.textColor = new Color(0.92f, 0.95f, 1f, 1f);
    }

    /// <summary>What the last slot key did, shown on the state line.</summary>
    public string slotStatus { get; private set; } = "";

    protected override void OnFrame()
    {
        ReadSlotKeys();
        if (!Input.GetKeyDown(KeyCode.F) || flyCamera is null) return;
        flyCamera.enabled = !flyCamera.enabled;
        if (rig is not null) rig.enabled = !flyCamera.enabled;
    }

    int ScaledFontSize => Math.Max(fontSize, Math.Min(Screen.width, Screen.height) * fontSize / 720);

    protected override void OnGui()
    {
        _style.fontSize = ScaledFontSize;
        float line = _style.fontSize + 6, y = 10;
        foreach (var part in ControlLines(Screen.width - 24))
        {
            Gui.Label(new Rect(12, y, Screen.width - 24, line + 2), part, _style);
            y += line;
        }
        if (_generator is null) return;
        string state = $"{_generator.chunks.Length} chunks   {_generator.triangles} triangles   {_generator.edits} edits   generated in {_generator.generateMilliseconds:0} ms on {Engine.Compute.ComputeDevice.Name}" +
                       (flyCamera is { enabled: true } ? "   [fly camera]" : "") + (slotStatus.Length > 0 ? "   " + slotStatus : "");
        Gui.Label(new Rect(12, y + 4, Screen.width - 24, line + 2), state, _style);
    }

    void ReadSlotKeys()
    {
        if (_generator is null) return;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        for (int slot = 1; slot <= GenTest.SlotCount; slot++)
        {
            if (!Input.GetKeyDown(KeyCode.Alpha1 + slot - 1)) continue;
            if (Engine.Saves.SaveStore.Current is null) slotStatus = "saves are off in this run (--saves on)";
            else if (shift) slotStatus = _generator.SaveSlot(slot) ? $"saved into slot {slot}" : $"slot {slot}: nothing to save yet";
            else slotStatus = _generator.LoadSlot(slot) ? $"loaded slot {slot}" : $"slot {slot}: no usable save";
        }
    }

    // The controls on one line when they fit the window, else split between their entries over as few lines as needed.
    IEnumerable<string> ControlLines(float width)
    {
        var entries = controlsText.Split("   ");
        var current = "";
        foreach (var entry in entries)
        {
            var candidate = current.Length == 0 ? entry : current + "   " + entry;
            if (current.Length > 0 && Gui.CalcSize(candidate, _style).X > width)
            {
                yield return current;
                current = entry;
            }
            else current = candidate;
        }
        if (current.Length > 0) yield return current;
    }
}
