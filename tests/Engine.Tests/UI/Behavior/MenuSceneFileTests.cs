/*
 * Checks that a menu written wholly as scene JSON works once loaded: the layout lands where the
 * fields say, and taps reach the methods the text names. The test parses the JSON, swaps it in as
 * the running scene and runs a frame before it measures and taps. The taps pass through the
 * buttons and the toggle to the receiver in the same scene, whose list keeps them in order.
 */
using Engine.Content;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Receives the calls a scene file wires to its widgets.</summary>
sealed class MenuReceiver : Component
{
    public readonly List<string> calls = new();
    public void ChangeWeapon(int type) => calls.Add("weapon " + type);
    public void MuteToggle(bool on) => calls.Add("mute " + on);
}

public class MenuSceneFileTests
{
    /// <summary>
    /// Component, field and method names here are matched to code by text, so renaming
    /// `MenuReceiver` or its methods means editing this too. Layout y runs downwards: anchors at y
    /// = 1 put the bar at the bottom edge.
    /// </summary>
    const string Menu = """
    {
      "objects": [
        { "name": "Game", "components": [ { "type": "MenuReceiver" } ] },
        {
          "name": "Canvas",
          "components": [
            { "type": "Canvas", "fields": { "referenceResolution": [800, 600], "matchWidthOrHeight": 0.5 } },
            { "type": "RectLayout" }
          ],
          "children": [
            {
              "name": "WeaponBar",
              "components": [
                { "type": "RectLayout", "fields": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 80] } },
                { "type": "GridLayout", "fields": { "cellSize": [80, 80], "constraintCount": 4, "padding": { "left": 10 } } }
              ],
              "children": [
                { "name": "Weapon0", "components": [ { "type": "RectLayout" }, { "type": "Image" },
                  { "type": "Button", "fields": { "onClick": { "calls": [ { "target": { "ref": "Game", "component": "MenuReceiver" }, "method": "ChangeWeapon", "argument": "0" } ] } } } ] },
                { "name": "Weapon1", "components": [ { "type": "RectLayout" }, { "type": "Image", "fields": { "color": "#FF0000" } },
                  { "type": "Button", "fields": { "onClick": { "calls": [ { "target": { "ref": "Game", "component": "MenuReceiver" }, "method": "ChangeWeapon", "argument": "1" } ] } } } ] }
              ]
            },
            {
              "name": "Mute",
              "components": [
                { "type": "RectLayout", "fields": { "anchorMin": [0, 0], "pivot": [0, 0], "anchoredPosition": [10, 10], "sizeDelta": [40, 40] } },
                { "type": "Image" },
                { "type": "Toggle", "fields": { "_isOn": false, "onValueChanged": { "calls": [ { "target": { "ref": "Game", "component": "MenuReceiver" }, "method": "MuteToggle" } ] } } }
              ]
            }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// On the upright screen the ratios to the reference size are 600/800 and 800/600; a match of
    /// 0.5 must balance them to scale 1, so cells stay 80 pixels.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(600, 800)]
    public void MenuFromSceneFile_LaysOutAtTheBottom_AndItsWidgetsCallTheWiredMethods(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        ui.runner.SwapTo(SceneFile.ParseScene(Menu, "menu.json", "Menu"));
        ui.Frame();
        var receiver = SceneObject.Find("Game")!.GetComponent<MenuReceiver>()!;
        var weapon1 = SceneObject.Find("Weapon1")!.GetComponent<RectLayout>()!;
        // x is the left padding of 10 plus one 80-wide cell.
        LayoutTests.AssertRect(new Rect(90, h - 80, 80, 80), weapon1.screenRect);

        // Raw positions count y from the bottom, so 40 is the middle of the bar; x = 120 falls in
        // Weapon1 (90 to 170), x = 20 in Weapon0 (10 to 90).
        ui.Tap(new Vector2(120, 40));
        ui.Tap(new Vector2(20, 40));
        ui.Tap(UiFixture.ScreenPoint(20, 20));
        ui.Tap(UiFixture.ScreenPoint(20, 20));

        // The toggle's call names no argument, so the method receives the new state: it starts
        // off, hence True, then False.
        Assert.Equal(["weapon 1", "weapon 0", "mute True", "mute False"], receiver.calls);
    }
}
