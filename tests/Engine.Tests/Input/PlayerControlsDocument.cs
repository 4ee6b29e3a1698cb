/*
 * Supplies the action document that input tests parse with InputActionAsset.FromJson and then
 * query by action name. Fire, PrimaryFingerPosition and Rotate are bound to both mouse and
 * touchscreen, so one action can be driven from either device; the two secondary actions are bound
 * to touch only. Bindings point to actions by name, so renaming an action means changing its
 * bindings and the FindAction calls in the tests. Each control scheme picks its bindings through
 * the group name, Mouse or Touch.
 */
namespace Engine.Tests.Input;

/// <summary>The game's touch and mouse action set, as the game ships it.</summary>
static class PlayerControlsDocument
{
    /// <summary>
    /// In the paths, touch0 and touch1 are slots of the touchscreen, not finger ids: a finger with
    /// id 1 drives touch1 only while another finger holds the first slot. Rotate follows
    /// primaryTouch instead, which is the first finger down. The Press interaction sits on the
    /// action for SecondaryTouchedContact but only on the mouse binding for PrimaryFingerPosition.
    /// The three Value actions ask for an initial state check and the two Button actions do not.
    /// The closing quotes set how much indentation is stripped, so no line may start left of them.
    /// </summary>
    public const string Json = """
    {
        "name": "Player Controls",
        "maps": [
            {
                "name": "Main",
                "id": "6f1c9a43-2d0e-4b7a-9a51-0c3e2f7d8b10",
                "actions": [
                    { "name": "Fire", "type": "Button", "id": "1b0e6a52-83c4-4f1e-a3d2-5e9f0a7c6b21", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "PrimaryFingerPosition", "type": "Value", "id": "2c1f7b63-94d5-4a2f-b4e3-6fa01b8d7c32", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                    { "name": "SecondaryFingerPosition", "type": "Value", "id": "3d207c74-a5e6-4b30-85f4-70b12c9e8d43", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                    { "name": "SecondaryTouchedContact", "type": "Button", "id": "4e318d85-b6f7-4c41-96a5-81c23daf9e54", "expectedControlType": "Button", "processors": "", "interactions": "Press", "initialStateCheck": false },
                    { "name": "Rotate", "type": "Value", "id": "5f429e96-c708-4d52-a7b6-92d34eb0af65", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true }
                ],
                "bindings": [
                    { "name": "", "id": "a1000000-0000-4000-8000-000000000001", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "Mouse", "action": "Fire", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "a1000000-0000-4000-8000-000000000002", "path": "<Touchscreen>/Press", "interactions": "", "processors": "", "groups": "Touch", "action": "Fire", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "a1000000-0000-4000-8000-000000000003", "path": "<Touchscreen>/touch0/position", "interactions": "", "processors": "", "groups": "Touch", "action": "PrimaryFingerPosition", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "a1000000-0000-4000-8000-000000000004", "path": "<Mouse>/position", "interactions": "Press", "processors": "", "groups": "Mouse", "action": "PrimaryFingerPosition", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "a1000000-0000-4000-8000-000000000005", "path": "<Touchscreen>/touch1/position", "interactions": "", "processors": "", "groups": "Touch", "action": "SecondaryFingerPosition", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "a1000000-0000-4000-8000-000000000006", "path": "<Touchscreen>/touch1/press", "interactions": "", "processors": "", "groups": "Touch", "action": "SecondaryTouchedContact", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "a1000000-0000-4000-8000-000000000007", "path": "<Touchscreen>/primaryTouch/delta", "interactions": "", "processors": "", "groups": "Touch", "action": "Rotate", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "a1000000-0000-4000-8000-000000000008", "path": "<Mouse>/delta", "interactions": "", "processors": "", "groups": "Mouse", "action": "Rotate", "isComposite": false, "isPartOfComposite": false }
                ]
            }
        ],
        "controlSchemes": [
            { "name": "Mouse", "bindingGroup": "Mouse", "devices": [] },
            { "name": "Touch", "bindingGroup": "Touch", "devices": [] }
        ]
    }
    """;
}
