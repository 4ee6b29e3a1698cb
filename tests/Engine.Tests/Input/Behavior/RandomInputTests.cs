/*
 * Checks the seeded random player: the same seed must replay the same input, and the input must
 * stay within the keys, scenes and close button it is offered. `Play` runs the source in a harness
 * and turns each frame into one line of text, and the tests compare or search those lines. The
 * last test builds its own runner instead, because it needs named scenes to start from.
 */
using Engine.Input;

namespace Engine.Tests.Input.Behavior;

public class RandomInputTests
{
    static readonly InputVocabulary Keys = new([KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Escape], touches: false);

    // What a player would have done each frame: pointer, button, wheel and keys.
    static List<string> Play(int seed, int frames, List<int>? scenes = null, InputVocabulary? words = null, Func<Vector2?>? close = null)
    {
        // Without a `scenes` list the source gets no callback for changing scenes. With one, it
        // adds the scene numbers it picks from 0 to 2.
        var source = new RandomInputSource(seed, () => words ?? Keys, close, scenes is null ? null : scenes.Add, sceneCount: 3) { framesPerSceneChange = 50 };
        // Passing null makes the harness create an empty script, so the random source is the only
        // one that produces input.
        using var input = new InputHarness(null, source);
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            input.Step();
            // The searches below depend on this layout: " True " is a held button, " 0 " a still
            // wheel, and whatever follows the last space is the list of held keys, empty when
            // there are none.
            seen.Add($"{Engine.Input.Input.mousePosition} {Engine.Input.Input.GetMouseButton(0)} {Engine.Input.Input.mouseScrollDelta.Y} {string.Join(",", KeysDown())}");
        }
        return seen;
    }

    /// <summary>
    /// Mouse buttons are left out because the button has its own place in the line, and the tests
    /// expect keyboard names alone in the list.
    /// </summary>
    static IEnumerable<KeyCode> KeysDown() =>
        Enum.GetValues<KeyCode>().Where(k => k is not (KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) && Engine.Input.Input.GetKey(k));

    [Fact]
    public void SameSeed_PlaysTheSameInput_AnotherSeedOtherInput_AndEveryKindOfGestureHappens()
    {
        var scenes = new List<int>();
        var a = Play(7, 2000, scenes);
        Assert.Equal(a, Play(7, 2000, new List<int>()));
        Assert.NotEqual(a, Play(8, 2000));
        Assert.Contains(a, s => s.Contains(" True "));
        Assert.Contains(a, s => !s.Contains(" 0 "));
        Assert.Contains(a, s => s.Contains("Alpha1") || s.Contains("Alpha2"));
        Assert.Contains(a, s => s.Contains("Escape"));
        // 2000 frames at 50 per change come to about 40 changes, so the range leaves wide room for
        // chance.
        Assert.InRange(scenes.Count, 10, 100);
        Assert.All(scenes, i => Assert.InRange(i, 0, 2));
    }

    [Fact]
    public void KeysPressed_AreOnlyTheOnesTheScenesAnswerTo_AndNoSceneChangesUnlessAsked()
    {
        var played = Play(3, 3000);
        // Frames with no key held end in an empty last part, which is dropped here so that it does
        // not count as a key.
        var pressed = played.SelectMany(s => s.Split(' ')[^1].Split(',', StringSplitOptions.RemoveEmptyEntries)).ToHashSet();
        Assert.Equal(["Alpha1", "Alpha2", "Escape"], pressed.Order());
        var quiet = Play(3, 3000, words: InputVocabulary.Empty);
        Assert.DoesNotContain(quiet, s => s.Split(' ')[^1].Length > 0);
    }

    [Fact]
    public void SomethingModal_IsClosedLikeAPlayerDoes_AMomentLaterOnItsCloseButton()
    {
        var button = new Vector2(700, 500);
        int frame = 0;
        bool open = false;
        Vector2? Close()
        {
            // Counts its own calls: calls 100 to 299 offer the button, and the rest answer null
            // for nothing open. The slice of frames checked below relies on about one call per
            // frame.
            if (++frame < 100 || frame >= 300) return null;
            open = true;
            return button;
        }
        var played = Play(5, 400, close: Close);
        Assert.True(open);
        // From the moment it shows until it is closed, the only press is on the close button.
        var whileOpen = played.Skip(100).Take(45).ToList();
        string onButton = $"{new Vector3(button, 0)} True";
        Assert.Contains(whileOpen, s => s.StartsWith(onButton, StringComparison.Ordinal));
        // The line starts with the pointer position, so a press anywhere but exactly on the button
        // fails this check.
        Assert.DoesNotContain(whileOpen, s => s.Contains(" True ") && !s.StartsWith(onButton, StringComparison.Ordinal));
    }

    sealed class Named(params string[] names) : ISceneProvider
    {
        public IReadOnlyList<string> SceneNames { get; } = names;
        /// <summary>
        /// The scene's index is its place in the name list, so Planet_A is 0 and Planet_B is 1.
        /// </summary>
        public Scene Load(string name) => new(name, SceneNames.ToList().IndexOf(name));
    }

    // The seed is mixed with the start scene, so a soak of every scene with one seed plays each its own way.
    [Fact]
    public void SameSeed_FromAnotherStartScene_PlaysOtherInput()
    {
        // Everything but the start scene is the same in each run, including the seed, so a
        // difference between two runs can come only from the scene.
        List<string> From(string scene)
        {
            using var runner = new SceneRunner(new Named("Planet_A", "Planet_B"), fixedFrameTime: 1 / 60f);
            runner.AddModule(new InputModule(new RandomInputSource(9, () => Keys)));
            runner.LoadSceneNow(scene);
            var seen = new List<string>();
            for (int i = 0; i < 600; i++)
            {
                runner.RunFrame(1 / 60f);
                seen.Add($"{Engine.Input.Input.mousePosition} {Engine.Input.Input.GetMouseButton(0)}");
            }
            return seen;
        }
        var a = From("Planet_A");
        Assert.Equal(a, From("Planet_A"));
        Assert.NotEqual(a, From("Planet_B"));
    }
}
