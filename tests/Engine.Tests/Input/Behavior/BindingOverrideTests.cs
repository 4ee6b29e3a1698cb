/*
 * Tests that an action can be moved to another key at run time and back, and that keys and their
 * path strings convert both ways. The override tests build an asset from one small JSON map,
 * enable it, and send real key presses through a scripted input harness, so they judge by whether
 * the action fires and not only by the stored paths. The path tests need no harness, since they
 * call the keyboard's static conversions directly.
 */
namespace Engine.Tests.Input.Behavior;

using Engine.Input;

public class BindingOverrideTests
{
    const string Json = """
        { "name": "Keys", "maps": [ { "name": "Shortcuts",
          "actions": [ { "name": "Mute", "type": "Button" }, { "name": "Help", "type": "Button" } ],
          "bindings": [ { "path": "<Keyboard>/m", "action": "Mute" },
                        { "path": "<Keyboard>/h", "action": "Help" }, { "path": "<Keyboard>/f1", "action": "Help" } ] } ] }
        """;

    /// <summary>
    /// Reads the action between two steps, because the press shows only in the frame that took it
    /// in. The release and the second step leave the key up again, so the next call starts from a
    /// fresh press.
    /// </summary>
    static bool Fires(InputHarness input, InputAction action, KeyCode key)
    {
        input.Script.PressKey(key);
        input.Step();
        bool fired = action.WasPressedThisFrame();
        input.Script.ReleaseKey(key);
        input.Step();
        return fired;
    }

    [Fact]
    public void Override_MovesTheActionToTheNewKey_AndRemovingItPutsTheAuthoredKeyBack()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(Json);
        var mute = asset.FindAction("Mute")!;
        asset.Enable();
        Assert.True(Fires(input, mute, KeyCode.M));

        // The override sits beside the authored path: `path` stays at m while `effectivePath`
        // becomes n.
        mute.ApplyBindingOverride(0, Keyboard.PathOf(KeyCode.N));
        Assert.Equal(("<Keyboard>/m", "<Keyboard>/n"), (mute.bindings[0].path, mute.bindings[0].effectivePath));
        Assert.False(Fires(input, mute, KeyCode.M));
        Assert.True(Fires(input, mute, KeyCode.N));

        mute.RemoveAllBindingOverrides();
        Assert.Null(mute.bindings[0].overridePath);
        Assert.True(Fires(input, mute, KeyCode.M));
        Assert.False(Fires(input, mute, KeyCode.N));
    }

    [Fact]
    public void Override_OnTheSecondBinding_LeavesTheFirstAndOtherActionsAlone()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(Json);
        var help = asset.FindAction("Help")!;
        var mute = asset.FindAction("Mute")!;
        asset.Enable();
        // The index counts within the action's own bindings, not the document's list. Index 1 of
        // Help is f1, although the second row of the JSON is h.
        help.ApplyBindingOverride(1, Keyboard.PathOf(KeyCode.F2));
        Assert.True(Fires(input, help, KeyCode.H));
        Assert.True(Fires(input, help, KeyCode.F2));
        Assert.False(Fires(input, help, KeyCode.F1));
        Assert.True(Fires(input, mute, KeyCode.M));
        // Mute has a single binding, so index 1 is out of range even though the map holds three. A
        // blank path is refused too, with a plain ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => mute.ApplyBindingOverride(1, "<Keyboard>/n"));
        Assert.Throws<ArgumentException>(() => mute.ApplyBindingOverride(0, " "));
    }

    [Theory]
    [InlineData(KeyCode.M, "<Keyboard>/m")]
    [InlineData(KeyCode.Alpha3, "<Keyboard>/3")]
    [InlineData(KeyCode.Keypad7, "<Keyboard>/numpad7")]
    [InlineData(KeyCode.F3, "<Keyboard>/f3")]
    [InlineData(KeyCode.Return, "<Keyboard>/enter")]
    public void KeyPaths_RoundTrip(KeyCode key, string path)
    {
        Assert.Equal(path, Keyboard.PathOf(key));
        // Parsing ignores case: "<KEYBOARD>/NUMPAD7" must still give Keypad7.
        Assert.True(Keyboard.TryParsePath(path.ToUpperInvariant(), out var parsed));
        Assert.Equal(key, parsed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("<Mouse>/leftButton")]
    [InlineData("<Keyboard>/noSuchKey")]
    public void KeyPaths_OtherPaths_AreNotKeys(string? path) => Assert.False(Keyboard.TryParsePath(path, out _));
}
