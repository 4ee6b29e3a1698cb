using Engine.Input;

namespace Kestrune;

/// <summary>Callbacks for the five actions of the map "Main", on started, performed and canceled.</summary>
public interface IMainActions
{
    void OnFire(InputAction.CallbackContext context);
    void OnPrimaryFingerPosition(InputAction.CallbackContext context);
    void OnSecondaryFingerPosition(InputAction.CallbackContext context);
    void OnSecondaryTouchedContact(InputAction.CallbackContext context);
    void OnRotate(InputAction.CallbackContext context);
}
