/*
 * Wraps one input asset and caches the map and actions found in it. The constructor parses the
 * document and resolves every name at once; after that, most members forward straight to the
 * asset, so a mask or device list set here is the asset's own. Callers reach the actions and their
 * callbacks through Main, and call Enable before expecting input.
 */
using System.Collections;
using Engine.Input;

namespace Kestrune;

/// <summary>
/// The game's input action set, built from its embedded document: the map "Main" with the actions Fire,
/// PrimaryFingerPosition, SecondaryFingerPosition, SecondaryTouchedContact and Rotate, and the schemes "Mouse" and
/// "Touch". Its actions start disabled. Main thread.
/// </summary>
public partial class PlayerControls : IEnumerable<InputAction>, IDisposable
{
    public InputActionAsset asset { get; }
    internal readonly InputActionMap m_Main;
    /// <summary>
    /// Kept here and not in MainActions, because Main returns a new struct on each read and
    /// SetCallbacks must still find the object attached earlier.
    /// </summary>
    internal IMainActions? m_MainActionsCallbackInterface;
    internal readonly InputAction m_Main_Fire;
    internal readonly InputAction m_Main_PrimaryFingerPosition;
    internal readonly InputAction m_Main_SecondaryFingerPosition;
    internal readonly InputAction m_Main_SecondaryTouchedContact;
    internal readonly InputAction m_Main_Rotate;
    int m_MouseSchemeIndex = -1;
    int m_TouchSchemeIndex = -1;

    /// <summary>
    /// The order matters: the asset yields the map and the map yields the actions. Each lookup
    /// throws on a missing name, so a mismatch with the document shows at construction and the
    /// fields are never null afterwards.
    /// </summary>
    public PlayerControls()
    {
        asset = InputActionAsset.FromJson(Document);
        m_Main = asset.FindActionMap("Main", throwIfNotFound: true)!;
        m_Main_Fire = m_Main.FindAction("Fire", throwIfNotFound: true)!;
        m_Main_PrimaryFingerPosition = m_Main.FindAction("PrimaryFingerPosition", throwIfNotFound: true)!;
        m_Main_SecondaryFingerPosition = m_Main.FindAction("SecondaryFingerPosition", throwIfNotFound: true)!;
        m_Main_SecondaryTouchedContact = m_Main.FindAction("SecondaryTouchedContact", throwIfNotFound: true)!;
        m_Main_Rotate = m_Main.FindAction("Rotate", throwIfNotFound: true)!;
    }

    public void Dispose() => asset.Dispose();

    public InputBinding? bindingMask
    {
        get => asset.bindingMask;
        set => asset.bindingMask = value;
    }

    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.devices;
        set => asset.devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public IReadOnlyList<InputBinding> bindings => asset.bindings;

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>
    /// The parameter hides the property of the same name, so the search uses the mask passed in,
    /// not the one set on the asset.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    public MainActions Main => new(this);

    /// <summary>Scheme "Mouse"; its index is looked up by name once.</summary>
    public InputControlScheme MouseScheme
    {
        get
        {
            // The index starts at -1, meaning not looked up yet. The first read stores the
            // position found by name, and later reads go straight to the list.
            if (m_MouseSchemeIndex == -1) m_MouseSchemeIndex = asset.FindControlSchemeIndex("Mouse");
            return asset.controlSchemes[m_MouseSchemeIndex];
        }
    }

    public InputControlScheme TouchScheme
    {
        get
        {
            if (m_TouchSchemeIndex == -1) m_TouchSchemeIndex = asset.FindControlSchemeIndex("Touch");
            return asset.controlSchemes[m_TouchSchemeIndex];
        }
    }

    /// <summary>Cached scheme indexes, −1 until first looked up.</summary>
    public (int mouse, int touch) SchemeIndexes => (m_MouseSchemeIndex, m_TouchSchemeIndex);
}
