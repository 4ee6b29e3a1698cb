/*
 * Follows a scene name from its split into parts, through the button made for it and the tab that
 * shows it, to the icon loaded for it. Tests of the split and of Display call the static helpers
 * directly; the rest build a FlowScene whose scene names are the input, and run two frames where
 * buttons or icon requests are needed. Icon completions pass through the interface manager, which
 * counts them and stores pictures in the process-wide GlobalCache.
 */
using Engine;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Flow;

/// <summary>The planet catalogue made from the scene names of the build: names, tabs, buttons and icons.</summary>
public sealed class PlanetCatalogueTests
{
    [Theory]
    [InlineData("Planet_Rocky_EarthTwo", "planet", "rocky", "earthtwo", null)]
    [InlineData("planet_rocky_earth_v2", "planet", "rocky", "earth", "v2")]
    [InlineData("menu_rocky_start", "menu", "rocky", "start", null)]
    [InlineData("Planet__Terra", "planet", "", "terra", null)]
    public void SplitSceneNameOnParts_LowersEachPartUnderItsPositionKey(string scene, string type, string category, string name, string? extra)
    {
        var parts = PlanetList.SplitSceneNameOnParts(scene);
        // Empty parts are kept, not skipped: "Planet__Terra" gives an empty category and still has
        // "terra" as its name, so later parts do not slide into the wrong key.
        Assert.Equal((type, category, name), (parts["SceneType"], parts["Category"], parts["Name"]));
        // Parts after the third have no word for a key and go under their zero-based position, so
        // the fourth part "v2" is found at "3".
        Assert.Equal(extra, parts.GetValueOrDefault("3"));
    }

    [Fact]
    public void SplitSceneNameOnParts_WithoutUnderscore_YieldsOnlyTheKind()
    {
        var parts = PlanetList.SplitSceneNameOnParts("Demo");
        Assert.Equal(["SceneType"], parts.Keys);
        Assert.Equal("demo", parts["SceneType"]);
    }

    [Theory]
    [InlineData("earthtwo", "Earthtwo")]
    [InlineData("rocky", "Rocky")]
    [InlineData("", "")]
    public void Display_RaisesTheFirstCharacter(string part, string shown) => Assert.Equal(shown, PlanetList.Display(part));

    [Fact]
    public void GenerateList_MakesOneNamedButtonPerScene_ShowingOnlyTheSelectedTabsPlanets()
    {
        // The first name is also the scene being played, which is why its button carries the tint
        // checked below.
        using var s = new FlowScene("Planet_Rocky_EarthTwo", "menu_rocky_start", "planet_rocky_earth_v2", "Planet_Frozen_Rime");
        var list = s.AddPlanetList("rocky", "frozen");
        s.Frames(2);

        var earth = Button(list, "Rocky Earthtwo");
        Assert.True(earth.activeSelf);
        Assert.Equal("Earthtwo", earth.GetComponent<PlanetIcon>()!.text!.text);
        Assert.Equal("Planet_Rocky_EarthTwo", earth.GetComponent<PlanetIcon>()!.sceneName);
        // The scene being played is marked with the current-planet tint.
        Assert.Equal(earth.GetComponent<PlanetIcon>()!.activeColor, earth.GetComponent<Image>()!.color);
        // The fourth part of "planet_rocky_earth_v2" does not reach the button's name, which is
        // made of category and name alone. Two scenes that differ just in that part would
        // therefore get the same button name.
        Assert.True(Button(list, "Rocky Earth").activeSelf);
        // This scene's category is rocky but its kind is menu, and the first showing leaves it
        // hidden; picking the tab by SelectCategory goes by category and reveals it.
        Assert.False(Button(list, "Rocky Start").activeSelf);
        Assert.False(Button(list, "Frozen Rime").activeSelf);
        // The count takes in hidden buttons too: four scenes, four buttons, of which two are
        // showing.
        Assert.Equal(4, list.ButtonCount);
        Assert.Empty(s.Warnings);

        list.SelectCategory("frozen");
        Assert.True(Button(list, "Frozen Rime").activeSelf);
        Assert.False(Button(list, "Rocky Earthtwo").activeSelf);
        // Back on the rocky tab, the non-planet scene of that category shows too.
        list.SelectCategory("rocky");
        Assert.True(Button(list, "Rocky Start").activeSelf);
    }

    [Fact]
    public void GenerateList_LeavesOutNamesThatDoNotFit_WithOneWarningEach()
    {
        using var s = new FlowScene("Planet_Rocky_Terra", "Demo", "Planet__Empty", "Planet_Lava_Ignis", "Planet_ROCKY_Loud");
        var list = s.AddPlanetList("rocky", "ROCKY");
        s.Frames(2);

        // Five scenes less the three that do not fit leave two buttons: Terra and Loud.
        Assert.Equal(2, list.ButtonCount);
        Assert.True(Button(list, "Rocky Terra").activeSelf);
        // An upper-case tab never matches: scene parts are lower case, so "ROCKY" fell into the rocky tab.
        Assert.True(Button(list, "Rocky Loud").activeSelf);
        var warnings = s.Warnings.ToArray();
        Assert.Equal(3, warnings.Length);
        Assert.Contains("scene 'Demo' is left out of the planet list: its name needs three parts, kind_category_name", warnings);
        Assert.Contains("scene 'Planet__Empty' is left out of the planet list: a part of its name is empty", warnings);
        Assert.Contains("scene 'Planet_Lava_Ignis' is left out of the planet list: no tab shows category 'lava'", warnings);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void GetCategoryByName_WithNoSuchTab_RaisesTheCategoryError()
    {
        using var s = new FlowScene("Planet_Rocky_Terra");
        var list = s.AddPlanetList("rocky");
        // The tab's key is "rocky", so asking for "Rocky" fails: the lookup is case-sensitive and
        // throws instead of returning null.
        var e = Assert.Throws<InvalidOperationException>(() => list.GetCategoryByName("Rocky"));
        Assert.Equal("Category 'Rocky' wasn't found", e.Message);
    }

    [Fact]
    public void RefreshUI_SwitchesColumnsAndFrameWithTheOrientation()
    {
        using var s = new FlowScene("Planet_Rocky_Terra");
        var list = s.AddPlanetList("rocky");
        var frame = list.transform.parent!.parent!.parent!.sceneObject.GetComponent<RectLayout>()!;
        // Screen's size is static and shared with other tests, so it is saved here and put back in
        // the finally block even when an assertion fails.
        var (w, h) = (Screen.width, Screen.height);
        try
        {
            (Screen.width, Screen.height) = (720, 1280);
            list.RefreshUI();
            // A taller-than-wide screen gives orientation 1, three columns and a narrow, tall
            // frame; the wide one below gives orientation 0 and four columns.
            Assert.Equal((1, 3, new Vector2(960, 1300)), (list.prevOrientation, list.gridLayoutGroup!.constraintCount, frame.size));
            (Screen.width, Screen.height) = (1280, 720);
            list.RefreshUI();
            Assert.Equal((0, 4, new Vector2(1300, 900)), (list.prevOrientation, list.gridLayoutGroup!.constraintCount, frame.size));
        }
        finally { (Screen.width, Screen.height) = (w, h); }
    }

    public static TheoryData<int[]> CompletionOrders => new() { new[] { 0, 1, 2 }, new[] { 2, 0, 1 }, new[] { 1, 2, 0 } };

    [Theory]
    [MemberData(nameof(CompletionOrders))]
    public void IconCompletions_InAnyOrder_ShowTheListButtonAfterTheLast(int[] order)
    {
        string[] scenes = ["Planet_Rocky_A", "Planet_Rocky_B", "Planet_Rocky_C"];
        using var s = new FlowScene(scenes);
        var (_, ui) = s.AddGame();
        s.Frames(2);
        // The build's own requests found no files (see the test below); from here the completions are played by hand.
        ui._loadedIcons = 0;
        ui.planetListButton!.SetActive(false);

        for (int k = 0; k < order.Length; k++)
        {
            // Checked before every completion, so a button that appears after the first or second
            // of the three fails here. With order 2, 0, 1 the icons arrive as C, A, B and the
            // button may show only after B.
            Assert.False(ui.planetListButton.activeSelf);
            ui.IconLoaded(FlowScene.Icon(scenes[order[k]]));
        }
        Assert.True(ui.planetListButton.activeSelf);
        Assert.True(GlobalCache.gg!.GetBool(UIManager.IconsLoadedFlag));
        Assert.Equal(scenes, GlobalCache.gg.sprites.Keys.Order());
    }

    [Fact]
    public void MissingIconFiles_AreReportedAndCounted_AndTheListButtonStillAppears_WithoutThePictures()
    {
        // The made-up scenes of this build have no icon files under content/resources/PlanetsIcons.
        using var s = new FlowScene("Planet_Rocky_A", "Planet_Rocky_B");
        var (_, ui) = s.AddGame();
        s.Frames(2);
        Assert.True(ui.planetListButton!.activeSelf);
        // A failed load still moves the count on; if it did not, one missing picture would keep
        // the list button hidden for good.
        Assert.Equal(2, ui._loadedIcons);
        Assert.Empty(GlobalCache.gg!.sprites);
        // Each missing file costs one exception, counted by the runner, and one "Sprite not found"
        // line; the scene goes on running after both.
        Assert.Equal(2, s.Runner.ExceptionCount);
        Assert.Contains(s.Errors, l => l == "loading resource 'PlanetsIcons/Planet_Rocky_B': no file for the resource 'PlanetsIcons/Planet_Rocky_B' under content/resources");
        Assert.Equal(2, s.Errors.Count(l => l == "Sprite not found in resources directory! Check build log for errors!"));
    }

    /// <summary>
    /// Looks at direct children of the list, hidden ones included. Single throws when no child or
    /// more than one has the name, so a missing or doubled button fails the test by itself.
    /// </summary>
    static SceneObject Button(PlanetList list, string name) =>
        list.transform.children.Select(c => c.sceneObject).Single(o => o.name == name);
}
