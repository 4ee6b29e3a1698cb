/*
 * Holds the JSON text from which the PlayerControls constructor builds its input asset. The
 * constructor finds the map and its five actions by name, and MouseScheme and TouchScheme find the
 * schemes by name, so these strings tie the text to the code. Renaming an action here without
 * changing its lookup makes the constructor throw. A new action also needs a field and lookup in
 * PlayerControls, an accessor and Hook calls in MainActions, and a method in IMainActions before
 * callbacks can reach it.
 */
namespace Kestrune;

// The action set's document: one map "Main" with five actions for mouse and touch, and the two control schemes.
public partial class PlayerControls
{
    /// <summary>
    /// Each binding names its action under "action" and its scheme under "groups", which matches a
    /// scheme's "bindingGroup". Fire, for example, has the left mouse button in group Mouse and the
    /// touchscreen press in group Touch. PrimaryFingerPosition and Rotate are also bound in both
    /// groups, while the two secondary actions have touch bindings only. The raw string literal
    /// keeps its text as written, and its closing quotes stand at the left margin, so no
    /// indentation is stripped. A C# comment placed between the quotes would become part of the
    /// JSON.
    /// </summary>
    public const string Document = """
{
    "name": "Player Controls",
    "maps": [
        {
            "name": "Main",
            "id": "9a0c6a4e-3b4f-4d0e-8f51-2c7d1b6e0a01",
            "actions": [
                { "name": "Fire", "type": "Button", "id": "5f2e8c1d-7a3b-4e9f-9c20-4b8d6e1f0a02", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                { "name": "PrimaryFingerPosition", "type": "Value", "id": "1c7d2e3f-4a5b-4c6d-8e7f-0a1b2c3d4e03", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                { "name": "SecondaryFingerPosition", "type": "Value", "id": "2d8e3f4a-5b6c-4d7e-9f80-1b2c3d4e5f04", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                { "name": "SecondaryTouchedContact", "type": "Button", "id": "3e9f4a5b-6c7d-4e8f-a091-2c3d4e5f6a05", "expectedControlType": "Button", "processors": "", "interactions": "Press", "initialStateCheck": false },
                { "name": "Rotate", "type": "Value", "id": "4fa05b6c-7d8e-4f90-b1a2-3d4e5f6a7b06", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true }
            ],
            "bindings": [
                { "name": "", "id": "50b16c7d-8e9f-40a1-c2b3-4e5f6a7b8c07", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "Mouse", "action": "Fire", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "61c27d8e-9fa0-41b2-d3c4-5f6a7b8c9d08", "path": "<Touchscreen>/Press", "interactions": "", "processors": "", "groups": "Touch", "action": "Fire", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "72d38e9f-a0b1-42c3-e4d5-6a7b8c9dae09", "path": "<Touchscreen>/touch0/position", "interactions": "", "processors": "", "groups": "Touch", "action": "PrimaryFingerPosition", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "83e49fa0-b1c2-43d4-f5e6-7b8c9daebf10", "path": "<Mouse>/position", "interactions": "Press", "processors": "", "groups": "Mouse", "action": "PrimaryFingerPosition", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "94f5a0b1-c2d3-44e5-86f7-8c9daebfc011", "path": "<Touchscreen>/touch1/position", "interactions": "", "processors": "", "groups": "Touch", "action": "SecondaryFingerPosition", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "a506b1c2-d3e4-45f6-9708-9daebfc0d112", "path": "<Touchscreen>/touch1/press", "interactions": "", "processors": "", "groups": "Touch", "action": "SecondaryTouchedContact", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "b617c2d3-e4f5-4607-a819-aebfc0d1e213", "path": "<Touchscreen>/primaryTouch/delta", "interactions": "", "processors": "", "groups": "Touch", "action": "Rotate", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "c728d3e4-f506-4718-b92a-bfc0d1e2f314", "path": "<Mouse>/delta", "interactions": "", "processors": "", "groups": "Mouse", "action": "Rotate", "isComposite": false, "isPartOfComposite": false }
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
