using Engine;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// The sandbox's on-screen line of controls and state (edits, triangles, device), and the F key that swaps the
/// rig's look-around for the free fly camera. Main thread.
/// </summary>
public sealed class SandboxHud : Component
{
    public string controlsText =
        "Left: dig   Right: raise   Tap: dig   Wheel/pinch/Q/E: dolly   WASD: turn   Mouse: look   F: fly camera   Q: throw light   C: asteroid   Esc: back or quit";
    public FlyCamera? flyCamera;
    public InputController? rig;
    public int fontSize = 16;

    GenTest? _generator;
    readonly GuiStyle _style = new() { wordWrap = false };

    protected override void OnStart()
    {
        _generator = FindObjectOfType<GenTest>();
        _style.fontSize = fontSize;
        _style.normal.textColor = new Color(0.92f, 0.95f, 1f, 1f);
    }

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(KeyCode.F) || flyCamera is null) return;
        flyCamera.enabled = !flyCamera.enabled;
        if (rig is not null) rig.enabled = !flyCamera.enabled;
    }

    protected override void OnGui()
    {
        Gui.Label(new Rect(12, 10, Screen.width - 24, fontSize + 8), controlsText, _style);
        if (_generator is null) return;
        string state = $"{_generator.chunks.Length} chunks   {_generator.triangles} triangles   {_generator.edits} edits   generated in {_generator.generateMilliseconds:0} ms on {Engine.Compute.ComputeDevice.Name}" +
                       (flyCamera is { enabled: true } ? "   [fly camera]" : "");
        Gui.Label(new Rect(12, 14 + fontSize + 6, Screen.width - 24, fontSize + 8), state, _style);
    }
}
