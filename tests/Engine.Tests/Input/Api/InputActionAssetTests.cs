/*
 * Loads input action documents from JSON and checks the object model that InputActionAsset builds
 * from them. The first tests share the game's own document and look at its maps, actions, bindings
 * and control schemes, then at the ways to look them up. The last test feeds in small broken
 * documents and expects an error that points at the faulty entry.
 */
namespace Engine.Tests.Input.Api;

using Engine.Input;

public class InputActionAssetTests
{
    [Fact]
    public void FromJson_GameDocument_BuildsMapsActionsBindingsAndSchemes()
    {
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        Assert.Equal("Player Controls", asset.name);
        var main = asset.FindActionMap("Main", throwIfNotFound: true)!;
        Assert.Equal(["Fire", "PrimaryFingerPosition", "SecondaryFingerPosition", "SecondaryTouchedContact", "Rotate"],
            main.actions.Select(a => a.name));
        Assert.Equal([InputActionType.Button, InputActionType.Value, InputActionType.Value, InputActionType.Button, InputActionType.Value],
            main.actions.Select(a => a.type));
        // In the order of the types above: true for the three Value actions, false for the two
        // Button ones. The callback test that holds a button before enabling Fire depends on that
        // false.
        Assert.Equal([false, true, true, false, true], main.actions.Select(a => a.initialStateCheck));
        Assert.Equal("Press", main.FindAction("SecondaryTouchedContact")!.interactions);
        Assert.Equal(8, asset.bindings.Count);
        Assert.Equal(["<Touchscreen>/touch0/position", "<Mouse>/position"], asset.FindAction("PrimaryFingerPosition")!.bindings.Select(b => b.path));
        Assert.Equal(["Mouse", "Touch"], asset.controlSchemes.Select(s => s.bindingGroup));
        Assert.Equal(1, asset.FindControlSchemeIndex("Touch"));
        Assert.Equal(-1, asset.FindControlSchemeIndex("Gamepad"));
        // LINQ counts the asset itself, which enumerates its actions, here the five of "Main".
        Assert.Equal(5, asset.Count());
        Assert.False(asset.enabled);
        // Nothing is enabled by loading; actions stay in the Disabled phase until Enable is
        // called.
        Assert.All(asset, a => Assert.Equal(InputActionPhase.Disabled, a.phase));
    }

    [Fact]
    public void Find_ByNameMapPathOrId_AndMissingOnesThrowWhenAsked()
    {
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var fire = asset.FindAction("Main/Fire")!;
        // A bare name works without its map and regardless of case, and the action's id works as
        // well. All of them must return the same instance, since callers subscribe to it.
        Assert.Same(fire, asset.FindAction("fire"));
        Assert.Same(fire, asset.FindAction("5f2e8c1d-7a3b-4e9f-9c20-4b8d6e1f0a02"));
        Assert.True(asset.Contains(fire));
        // Without the second argument a miss gives null; passing true turns it into an
        // ArgumentException that names what was sought.
        Assert.Null(asset.FindAction("Jump"));
        Assert.Contains("Cannot find action 'Jump'", Assert.Throws<ArgumentException>(() => asset.FindAction("Jump", true)).Message);
        Assert.Contains("Cannot find action map 'Menu'", Assert.Throws<ArgumentException>(() => asset.FindActionMap("Menu", true)).Message);
    }

    [Fact]
    public void FindBinding_ByGroupMask_ReturnsTheFirstBindingOfThatGroupAndItsAction()
    {
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        // The index counts within the action's own bindings, not within the whole asset, so it
        // only means something together with the returned action.
        Assert.Equal(1, asset.FindBinding(InputBinding.MaskByGroup("Touch"), out var action));
        Assert.Equal("Fire", action!.name);
        // Fields left unset in the mask do not restrict the match. The mouse path is the second
        // binding of PrimaryFingerPosition, hence 1 again.
        Assert.Equal(1, asset.FindBinding(new InputBinding { path = "<Mouse>/position" }, out action));
        Assert.Equal("PrimaryFingerPosition", action!.name);
        // A miss gives -1 and also clears the action left over from the call before.
        Assert.Equal(-1, asset.FindBinding(InputBinding.MaskByGroup("Gamepad"), out action));
        Assert.Null(action);
    }

    /// <summary>
    /// Pairs of a document and a part of the message it must cause. Messages locate an entry by its
    /// zero-based index, with the name of its map or action where that is known. The composite row
    /// also pins the order of checks: its path "2DVector" lacks a &lt;Layout&gt; too, yet the
    /// composite error must be the one reported.
    /// </summary>
    public static TheoryData<string, string> BrokenDocuments => new()
    {
        { "[1, 2]", "must be a JSON object" },
        { "{ \"maps\": [ { \"name\": \"Main\", ", "not valid JSON" },
        { """{ "maps": [ { "actions": [] } ] }""", "map 0: \"name\" is missing" },
        { """{ "maps": [ { "name": "Main", "actions": [ { "name": "Fire", "type": "Trigger" } ] } ] }""", "map 'Main' action 0 ('Fire'): unknown type 'Trigger'" },
        { """{ "maps": [ { "name": "Main", "actions": [ { "name": "Fire" }, { "name": "Fire" } ] } ] }""", "action 'Fire' appears twice" },
        { """{ "maps": [ { "name": "Main", "actions": [ { "name": "Fire" } ], "bindings": [ { "path": "<Mouse>/leftButton", "action": "Jump" } ] } ] }""", "map 'Main' binding 0: no action named 'Jump'" },
        { """{ "maps": [ { "name": "Main", "actions": [ { "name": "Fire" } ], "bindings": [ { "path": "Mouse/leftButton", "action": "Fire" } ] } ] }""", "map 'Main' binding 0: control path 'Mouse/leftButton' must start with <Layout>" },
        { """{ "maps": [ { "name": "Main", "actions": [ { "name": "Fire", "interactions": "Hold" } ] } ] }""", "unknown interaction 'Hold'" },
        { """{ "maps": [ { "name": "Main", "actions": [ { "name": "Fire" } ], "bindings": [ { "path": "<Mouse>/leftButton", "action": "Fire", "interactions": "Press(behavior=7)" } ] } ] }""", "bad parameter 'behavior=7'" },
        { """{ "maps": [ { "name": "Main", "actions": [ { "name": "Fire", "id": "not-a-guid" } ] } ] }""", "id 'not-a-guid' is not a GUID" },
        { """{ "maps": [ { "name": "Main", "actions": [ { "name": "Fire", "initialStateCheck": "yes" } ] } ] }""", "\"initialStateCheck\" must be true or false" },
        { """{ "maps": [ { "name": "Main", "actions": [ { "name": "Move" } ], "bindings": [ { "path": "2DVector", "action": "Move", "isComposite": true } ] } ] }""", "composite bindings are not supported" },
        { """{ "controlSchemes": [ { "bindingGroup": "Touch" } ] }""", "control scheme 0: \"name\" is missing" },
    };

    [Theory, MemberData(nameof(BrokenDocuments))]
    public void FromJson_BrokenDocument_ThrowsNamingTheEntry(string json, string message)
    {
        // Assert.Throws accepts this exact type only, so even text that is not valid JSON must
        // surface as a FormatException and not as the parser's own exception.
        var e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json));
        Assert.Contains(message, e.Message);
    }
}
