namespace Engine.Input;

/// <summary>
/// A player made of dice, for soaking the game: clicks, holds, drags and wheel turns at random places and times, and
/// presses of the keys the loaded scenes answer to (<see cref="InputVocabulary"/>: the enabled actions' bindings and
/// the components that read keys), so it knows no game of its own. One gesture at a time, each lasting a few
/// frames; the same seed from the same start scene plays the same input, frame for frame, and another start scene
/// plays another. When something modal waits to be closed (an advertisement), it closes it the way a player does:
/// a moment's look, then a click on its close button. Scene changes only when asked for. The pointer is the mouse
/// (and through it touch 0). Main thread.
/// </summary>
public sealed class RandomInputSource : IInputSource
{
    enum Gesture { Idle, Click, Hold, Drag, Wheel, Key }

    readonly int _seed;
    Random _random = null!;
    readonly Func<InputVocabulary> _vocabulary;
    readonly Func<Vector2?>? _closeButton;
    readonly Action<int>? _changeScene;
    readonly int _sceneCount;
    InputVocabulary _words = InputVocabulary.Empty;
    Scene? _wordsOf;
    Gesture _gesture;
    int _framesLeft;
    int _modalSeen = -1;
    KeyCode? _heldKey;
    Vector2 _pointer, _dragStep;

    /// <param name="seed">The run's seed; the scene active at the first poll (the start scene) is mixed into it, so
    /// that each scene gets its own play.</param>
    /// <param name="vocabulary">What the loaded scenes answer to; asked again whenever the active scene changes.</param>
    /// <param name="closeButton">Where the close button of what waits to be closed is (pixels from the bottom-left); null when nothing waits.</param>
    /// <param name="changeScene">Asked for a build index now and then; null for no scene changes.</param>
    /// <param name="sceneCount">How many scenes <paramref name="changeScene"/> chooses from.</param>
    public RandomInputSource(int seed, Func<InputVocabulary> vocabulary, Func<Vector2?>? closeButton = null,
                             Action<int>? changeScene = null, int sceneCount = 0)
    {
        _seed = seed;
        _vocabulary = vocabulary;
        _closeButton = closeButton;
        _changeScene = changeScene;
        _sceneCount = sceneCount;
    }

    /// <summary>Mean number of frames between scene changes.</summary>
    public int framesPerSceneChange { get; init; } = 900;

    /// <summary>Input updates played so far.</summary>
    public int frame { get; private set; }

    /// <summary>Scene changes asked for so far.</summary>
    public int sceneChanges { get; private set; }

    /// <summary>Key presses so far, by key.</summary>
    public IReadOnlyDictionary<KeyCode, int> keyPresses => _keyPresses;
    readonly Dictionary<KeyCode, int> _keyPresses = new();

    /// <summary>Clicks on the close button of a modal overlay so far.</summary>
    public int closedModals { get; private set; }

    public void Poll(InputSnapshot snapshot)
    {
        if (frame++ == 0) _random = new Random(Mix(_seed, SceneRunner.Current?.ActiveScene.name ?? ""));
        RefreshVocabulary();
        if (CloseWhatWaits(snapshot)) return;
        if (_framesLeft-- <= 0) Finish(snapshot);
        else Continue(snapshot);
        if (_changeScene is not null && _sceneCount > 0 && _random.Next(framesPerSceneChange) == 0)
        {
            sceneChanges++;
            _changeScene(_random.Next(_sceneCount));
        }
    }

    void RefreshVocabulary()
    {
        var active = SceneRunner.Current?.ActiveScene;
        if (ReferenceEquals(active, _wordsOf)) return;
        _wordsOf = active;
        _words = _vocabulary();
    }

    // A player looks at an advertisement for a moment, then closes it: releases what they held, waits, clicks.
    bool CloseWhatWaits(InputSnapshot s)
    {
        if (_closeButton?.Invoke() is not { } close)
        {
            _modalSeen = -1;
            return false;
        }
        if (_modalSeen < 0)
        {
            _modalSeen = frame + _random.Next(10, 40);
            Release(s);
            _framesLeft = 0;
        }
        if (frame == _modalSeen)
        {
            // Counted on the press, which closes it: the next poll finds nothing waiting and lets go.
            s.mousePosition = close;
            s.SetMouseButton(0, true);
            closedModals++;
        }
        else if (frame == _modalSeen + 2) { s.SetMouseButton(0, false); _modalSeen = frame + 60; }
        return true;
    }

    // Ends the gesture under way and starts the next one.
    void Finish(InputSnapshot s)
    {
        Release(s);
        Start(s);
    }

    void Release(InputSnapshot s)
    {
        s.SetMouseButton(0, false);
        if (_heldKey is { } key) s.keys.Remove(key);
        _heldKey = null;
    }

    void Start(InputSnapshot s)
    {
        _gesture = (Gesture)_random.Next(Enum.GetValues<Gesture>().Length);
        _pointer = PickPoint();
        switch (_gesture)
        {
            case Gesture.Idle: _framesLeft = _random.Next(5, 60); return;
            case Gesture.Click: _framesLeft = _random.Next(1, 4); Press(s); return;
            case Gesture.Hold: _framesLeft = _random.Next(20, 120); Press(s); return;
            case Gesture.Drag:
                _framesLeft = _random.Next(10, 60);
                float angle = _random.NextSingle() * MathF.Tau, speed = 2 + _random.NextSingle() * 20;
                _dragStep = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
                Press(s);
                return;
            case Gesture.Wheel: _framesLeft = 1; s.scroll += new Vector2(0, _random.Next(-3, 4)); return;
            default: _framesLeft = _random.Next(1, 3); HoldKey(s); return;
        }
    }

    // Most gestures start near the middle of the screen, where the game puts what there is to touch; the rest
    // land anywhere, on menus and buttons too.
    Vector2 PickPoint()
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (_random.Next(3) == 0) return new Vector2(_random.NextSingle(), _random.NextSingle()) * size;
        var offset = new Vector2(_random.NextSingle() + _random.NextSingle() - 1, _random.NextSingle() + _random.NextSingle() - 1) * 0.25f;
        return (new Vector2(0.5f) + offset) * size;
    }

    void Continue(InputSnapshot s)
    {
        if (_gesture != Gesture.Drag) return;
        _pointer = Vector2.Clamp(_pointer + _dragStep, Vector2.Zero, new Vector2(Screen.width - 1, Screen.height - 1));
        s.mousePosition = _pointer;
    }

    void Press(InputSnapshot s)
    {
        s.mousePosition = _pointer;
        s.SetMouseButton(0, true);
    }

    void HoldKey(InputSnapshot s)
    {
        var keys = _words.keys;
        if (keys.Count == 0) return;
        var key = keys[_random.Next(keys.Count)];
        s.keys.Add(key);
        _heldKey = key;
        _keyPresses[key] = _keyPresses.GetValueOrDefault(key) + 1;
    }

    // string.GetHashCode and HashCode differ from process to process; the play must not.
    static int Mix(int seed, string scene)
    {
        uint hash = 2166136261 ^ (uint)seed;
        foreach (char c in scene) hash = (hash ^ c) * 16777619;
        return (int)hash;
    }
}
