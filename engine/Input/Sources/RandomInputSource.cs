namespace Engine.Input;

/// <summary>
/// A player made of dice, for soaking the game: clicks, holds, drags, wheel turns, weapon keys and menu keys at
/// random places and times, and now and then a scene change. One gesture at a time, each lasting a few frames; the
/// same seed plays the same input, frame for frame. The pointer is the mouse (and through it touch 0). Main thread.
/// </summary>
public sealed class RandomInputSource : IInputSource
{
    enum Gesture { Idle, Click, Hold, Drag, Wheel, WeaponKey, MenuKey }

    static readonly KeyCode[] DefaultWeaponKeys =
        [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9];

    // Menus, overlays and toggles of the game and its extras (help, mute, slow motion, showcase stations, the
    // sandbox explorer's moves), and keys nothing answers.
    static readonly KeyCode[] DefaultMenuKeys =
    [
        KeyCode.Escape, KeyCode.Space, KeyCode.Tab, KeyCode.Return, KeyCode.F1, KeyCode.F3, KeyCode.H, KeyCode.M, KeyCode.T,
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.C, KeyCode.E, KeyCode.F, KeyCode.Q, KeyCode.LeftShift,
    ];

    readonly Random _random;
    readonly Action<int>? _changeScene;
    readonly int _sceneCount;
    Gesture _gesture;
    int _framesLeft;
    KeyCode? _heldKey;
    Vector2 _pointer, _dragStep;

    /// <param name="changeScene">Asked for a build index now and then; null for no scene changes.</param>
    /// <param name="sceneCount">How many scenes <paramref name="changeScene"/> chooses from.</param>
    public RandomInputSource(int seed, Action<int>? changeScene = null, int sceneCount = 0)
    {
        _random = new Random(seed);
        _changeScene = changeScene;
        _sceneCount = sceneCount;
    }

    /// <summary>Mean number of frames between scene changes.</summary>
    public int framesPerSceneChange { get; init; } = 900;

    public IReadOnlyList<KeyCode> weaponKeys { get; init; } = DefaultWeaponKeys;
    public IReadOnlyList<KeyCode> menuKeys { get; init; } = DefaultMenuKeys;

    /// <summary>Input updates played so far.</summary>
    public int frame { get; private set; }

    /// <summary>Scene changes asked for so far.</summary>
    public int sceneChanges { get; private set; }

    public void Poll(InputSnapshot snapshot)
    {
        frame++;
        if (_framesLeft-- <= 0) Finish(snapshot);
        else Continue(snapshot);
        if (_changeScene is not null && _sceneCount > 0 && _random.Next(framesPerSceneChange) == 0)
        {
            sceneChanges++;
            _changeScene(_random.Next(_sceneCount));
        }
    }

    // Ends the gesture under way and starts the next one.
    void Finish(InputSnapshot s)
    {
        s.SetMouseButton(0, false);
        if (_heldKey is { } key) s.keys.Remove(key);
        _heldKey = null;
        Start(s);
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
            case Gesture.WeaponKey: _framesLeft = _random.Next(1, 3); Hold(s, weaponKeys); return;
            default: _framesLeft = _random.Next(1, 3); Hold(s, menuKeys); return;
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

    void Hold(InputSnapshot s, IReadOnlyList<KeyCode> keys)
    {
        if (keys.Count == 0) return;
        var key = keys[_random.Next(keys.Count)];
        s.keys.Add(key);
        _heldKey = key;
    }
}
