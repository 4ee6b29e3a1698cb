/*
 * Plays a scene headless for each pair of screen and window size, and judges the layout from the
 * recorded paint calls and the live buttons. Cases crosses Screens with Sizes; for each case Play
 * builds the scene, runs the screen's action and hands back the recorder. Ink then turns each text
 * call into the rectangle its letters cover. Ink and the overlap checks add to one list of
 * problems, asserted once at the end, so a failure shows them together.
 */
using Tests.Shared;
using Engine;
using Engine.Audio;
using Engine.Compute;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Kestrune;

namespace App.Tests.Behavior;

/// <summary>
/// Every screen of every scene laid out at every window size a player has: each text drawn fits its rectangle and
/// the window, and no two texts or buttons a player sees overlap, except where one is drawn on the other by design
/// (the table below). Texts are measured as the headless painter measures them. Pixels, origin top-left, y down.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ScreenFitTests : IDisposable
{
    /// <summary>
    /// The 7 sizes cross with the 12 entries of Screens to give 84 cases, so a new entry in either
    /// table adds a whole row of scene runs.
    /// </summary>
    public static readonly (int width, int height)[] Sizes =
        [(800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1440), (720, 1280), (1600, 1400)];

    // A screen: the scene, and what the player did to get there.
    public static readonly (string name, string scene, Action<int, int>? open)[] Screens =
    [
        ("planet", "Planet_Rocky_Gaia", null),
        ("planet with F3", "Planet_Rocky_Gaia", (_, _) => SettingsStore.Current.Set(s => s with { frameRateOverlay = true })),
        ("pause menu", "Planet_Rocky_Gaia", (_, _) => GameManager.gm!.Pause()),
        ("planet list", "Planet_Rocky_Gaia", (_, _) => GameManager.gm!.Change()),
        ("help", "Planet_Rocky_Gaia", (_, _) => GameManager.gm!.uiManager!.ToggleHelp()),
        ("settings", "Planet_Rocky_Gaia", (_, _) => GameManager.gm!.uiManager!.ShowSettings()),
        // The key bindings with two actions on one key (both rows marked) and one row waiting for its key.
        ("settings keys", "Planet_Rocky_Gaia", (_, _) => ShowKeys()),
        ("house advert", "Planet_Rocky_Gaia", (_, _) => ShowAdvert()),
        // Started in another shape, then the window is resized while the planet plays.
        (LiveResize, "Planet_Rocky_Gaia", (w, h) => Screen.SetResolution(w, h, false)),
        ("demo", "Demo_Extras_Engine", null),
        ("sandbox", "Sandbox_Extras_Terraform", null),
        ("showcase", "Showcase_Extras_Effects", null),
    ];

    /// <summary>
    /// Play compares the screen name with this constant to start the scene in a different size from
    /// the one asked for.
    /// </summary>
    const string LiveResize = "planet after a live resize";

    static void ShowKeys()
    {
        SettingsStore.Current.Set(s => s with { keys = s.keys.With(GameKeys.Mute, KeyCode.T) });
        GameManager.gm!.uiManager!.ShowSettings();
        var screen = GameManager.gm.uiManager.settingsScreen!;
        screen.ShowKeys(true);
        screen.BeginRebind(GameKeys.Weapon(8));
    }

    // The interstitial that pausing brings, with its close button showing.
    static void ShowAdvert()
    {
        Kits.Ads.AdSdk.CloseButtonDelaySeconds = 0;
        AdManager.GetInstance()._previousTimer = -1000;
        GameManager.gm!.Pause();
        // Without this check, a pause that brought no advert would be measured as a plain pause
        // menu and could pass under the wrong name.
        Assert.NotNull(Kits.Ads.InterstitialOverlay.Current);
    }

    // Pairs drawn on each other on purpose: (screen or "*", first text or button, second), by text or object name.
    static readonly (string screen, string a, string b)[] Declared = [];

    /// <summary>
    /// Only the name and size travel as test data; Play looks up the scene and its action by name
    /// and takes the first match, so names in Screens must be unique.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (name, _, _) in Screens)
            foreach (var (w, h) in Sizes) data.Add(name, w, h);
        return data;
    }

    PlayedScene? _played;

    /// <summary>
    /// The scene is null if Play threw before building it. AdSdk holds static state that Play and
    /// ShowAdvert change, so it is reset here too and not only at the start of the next case.
    /// </summary>
    public void Dispose()
    {
        _played?.Dispose();
        Kits.Ads.AdSdk.Reset();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryTextFits_AndNothingOverlaps(string screen, int width, int height)
    {
        var painter = Play(screen, width, height);
        var problems = new List<string>();
        var window = new Rect(0, 0, width, height);
        // What lies under a shade over the whole window (the interstitial) is not seen.
        int cover = painter.Calls.ToList().FindLastIndex(c => c.kind == RecordedUiKind.FillRect && c.color.a >= 0.9f && Inside(c.rect, window));
        // With no shade, cover is -1 and Skip(0) keeps all calls; with a shade at index 40,
        // Skip(41) starts at the first call painted after it. Blank and almost transparent texts
        // are dropped. ToList makes Ink run once per text, which matters because Ink also adds to
        // problems.
        var texts = painter.Calls.Skip(cover + 1).Where(c => c.kind == RecordedUiKind.Text && !string.IsNullOrWhiteSpace(c.text) && c.color.a > 0.05f)
            .Select(c => (call: c, ink: Ink(c, painter, problems))).ToList();
        foreach (var (call, ink) in texts)
            if (!Inside(window, ink)) problems.Add($"\"{Short(call.text)}\" at {ink} leaves the {width}x{height} window");
        // Starting j at i + 1 compares each pair once and never a text with itself.
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Overlap(texts[i].ink, texts[j].ink) && !IsDeclared(screen, texts[i].call.text!, texts[j].call.text!))
                    problems.Add($"\"{Short(texts[i].call.text)}\" {texts[i].ink} overlaps \"{Short(texts[j].call.text)}\" {texts[j].ink}");
        // The button list comes from the live components and carries no paint order, so it cannot
        // tell which buttons lie under a shade. With a shade present the button checks are
        // skipped.
        var buttons = cover >= 0 ? [] : ShownButtons();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!Inside(window, buttons[i].rect)) problems.Add($"button {buttons[i].name} at {buttons[i].rect} leaves the window");
            for (int j = i + 1; j < buttons.Count; j++)
                if (Overlap(buttons[i].rect, buttons[j].rect) && !IsDeclared(screen, buttons[i].name, buttons[j].name))
                    problems.Add($"button {buttons[i].name} {buttons[i].rect} overlaps button {buttons[j].name} {buttons[j].rect}");
            // A text wholly inside a button counts as its label; only one that crosses the
            // button's edge is a problem.
            foreach (var (call, ink) in texts)
                if (Overlap(ink, buttons[i].rect) && !Inside(buttons[i].rect, ink) && !IsDeclared(screen, call.text!, buttons[i].name))
                    problems.Add($"\"{Short(call.text)}\" {ink} runs into button {buttons[i].name} {buttons[i].rect}");
        }
        // A screen that drew nothing would have no problems to report and would pass without being
        // tested.
        Assert.True(texts.Count > 0, $"{screen} at {width}x{height} drew no text");
        // Setting this variable to any value prints where each text landed, also for cases that
        // pass.
        if (Environment.GetEnvironmentVariable("KESTRUNE_FIT_DUMP") is not null)
            foreach (var (call, ink) in texts) Console.WriteLine($"{screen} {width}x{height}: \"{Short(call.text)}\" {ink}");
        Assert.True(problems.Count == 0, $"{screen} at {width}x{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    RecordingUiPainter Play(string screen, int width, int height)
    {
        Kits.Ads.AdSdk.Reset();
        Kits.Ads.AdSdk.LoadSeconds = 0;
        var (_, scene, open) = Screens.First(s => s.name == screen);
        // The live resize must start from a size other than its target: 1280x720 starts as
        // 720x1280, and the other sizes start as 1280x720. Other screens start at the size under
        // test.
        var (startWidth, startHeight) = screen == LiveResize ? (width == 1280 ? (720, 1280) : (1280, 720)) : (width, height);
        var headless = new HeadlessRenderBackend();
        _played = SceneRunnerBuilder.Headless(1f / 60).Screen(startWidth, startHeight).Scenes(new ContentSceneProvider())
            .Input(new ScriptedInputSource()).SilentAudio().Render(headless).Ui().Module(new ComputeModule(ComputeMode.Cpu)).Build();
        _played.Runner.LoadSceneNow(scene);
        // The actions in Screens use GameManager.gm, so the scene gets ten frames to come up
        // before open runs. Ten more let the opened screen be laid out and drawn.
        Frames(10);
        open?.Invoke(width, height);
        Frames(10);
        // If a resize did not take effect, the texts would be judged against a window they were
        // not laid out for.
        Assert.Equal((width, height), (Screen.width, Screen.height));
        return headless.Recorder;
    }

    void Frames(int n)
    {
        _played!.Frames(n);
    }

    // Where a text's letters land in its rectangle, as the window's painter places them.
    static Rect Ink(RecordedUiCall c, RecordingUiPainter painter, List<string> problems)
    {
        var lines = c.wrap ? Wrap(c.text!, c.fontSize, c.rect.width, painter) : c.text!.Split('\n');
        // The last line counts only its font size, without the gap below it: two lines at size 20
        // have a line height of 23 and a block height of 46 - 3 = 43.
        float lineHeight = c.fontSize * 1.15f, blockHeight = lines.Count * lineHeight - (lineHeight - c.fontSize);
        float widest = lines.Max(l => painter.MeasureText(l, c.fontSize).X);
        if (widest > c.rect.width + 1 || blockHeight > c.rect.height + 1)
            problems.Add($"\"{Short(c.text)}\" needs {widest:0}x{blockHeight:0} px but has {c.rect.width:0}x{c.rect.height:0} at ({c.rect.x:0}, {c.rect.y:0})");
        // The end of the alignment's name sets the horizontal place and its start the vertical
        // one; left and top are the fallbacks. A text 80 wide, centred in a rectangle at x = 100
        // and 200 wide, starts at 160.
        float x = c.alignment.ToString() switch
        {
            var a when a.EndsWith("Center") => c.rect.x + (c.rect.width - widest) / 2,
            var a when a.EndsWith("Right") => c.rect.xMax - widest,
            _ => c.rect.x,
        };
        float y = c.alignment.ToString() switch
        {
            var a when a.StartsWith("Middle") => c.rect.y + (c.rect.height - blockHeight) / 2,
            var a when a.StartsWith("Lower") => c.rect.yMax - blockHeight,
            _ => c.rect.y,
        };
        return new Rect(x, y, widest, blockHeight);
    }

    /// <summary>
    /// Greedy wrapping: a word joins the line while the measured result still fits. A single word
    /// wider than the rectangle stays whole on its own line, so Ink sees its full width and reports
    /// it. An empty paragraph yields an empty line, which keeps blank lines in the block height.
    /// </summary>
    static IReadOnlyList<string> Wrap(string text, int fontSize, float width, RecordingUiPainter painter)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && painter.MeasureText(candidate, fontSize).X > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }

    static List<(string name, Rect rect)> ShownButtons() =>
        Component.FindObjectsOfType<Button>()
            .Where(b => b.isActiveAndEnabled && b.GetComponent<Graphic>() is { } g && g.color.a > 0.05f && b.GetComponent<RectLayout>() is not null)
            .Select(b => (b.name, b.GetComponent<RectLayout>()!.screenRect)).ToList();

    /// <summary>
    /// A pair matches in either order, since the loops compare texts and buttons in list order, not
    /// in the order a pair was declared.
    /// </summary>
    static bool IsDeclared(string screen, string a, string b) =>
        Declared.Any(d => (d.screen == "*" || d.screen == screen) && ((d.a == a && d.b == b) || (d.a == b && d.b == a)));

    /// <summary>
    /// One pixel of slack on each side keeps rounding in the layout from counting as leaving the
    /// window.
    /// </summary>
    static bool Inside(Rect outer, Rect inner) =>
        inner.x >= outer.x - 1 && inner.y >= outer.y - 1 && inner.xMax <= outer.xMax + 1 && inner.yMax <= outer.yMax + 1;

    // Touching edges and sub-pixel slivers are not an overlap.
    static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 1 && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 1;

    /// <summary>
    /// Line breaks become spaces so that each problem stays on one line of the failure message.
    /// </summary>
    static string Short(string? text) => text is null ? "" : text.Length <= 30 ? text.Replace('\n', ' ') : text[..30].Replace('\n', ' ') + "…";
}
