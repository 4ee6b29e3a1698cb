/*
 * Lists the cursor lock states; None is zero, hence the default.
 */
namespace Engine.Input;

public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}
