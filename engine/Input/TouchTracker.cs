namespace Engine.Input;

/// <summary>
/// Turns the fingers seen in each update into touches with phases, deltas and tap counts: a new finger began,
/// a known one moved or stood still, a missing one ended, or was canceled when its source says so (reported once,
/// then forgotten).
/// </summary>
sealed class TouchTracker
{
    // A new touch close in time and place to the last one of the same finger counts as another tap.
    const double TapInterval = 0.5;
    const float TapDistance = 40f;

    readonly List<Touch> _touches = new();
    readonly List<Touch> _previous = new();
    readonly Dictionary<int, (double time, Vector2 position, int taps)> _lastEnded = new();

    public List<Touch> touches => _touches;

    public void Update(IReadOnlyList<(int id, Vector2 position)> points, double now, float deltaTime,
                       IReadOnlySet<int>? canceled = null)
    {
        if (points.Count == 0 && _touches.Count == 0) return;
        _previous.Clear();
        foreach (var t in _touches)
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) _previous.Add(t);
        _touches.Clear();
        for (int p = 0; p < points.Count; p++)
        {
            var (id, position) = points[p];
            int i = IndexOf(_previous, id);
            _touches.Add(i >= 0 ? Continue(_previous[i], position, deltaTime) : Begin(id, position, now));
        }
        foreach (var gone in _previous)
        {
            if (IndexOf(_touches, gone.fingerId) >= 0) continue;
            var ended = gone;
            ended.phase = canceled is not null && canceled.Contains(gone.fingerId) ? TouchPhase.Canceled : TouchPhase.Ended;
            ended.deltaPosition = Vector2.Zero;
            ended.deltaTime = deltaTime;
            _touches.Add(ended);
            _lastEnded[gone.fingerId] = (now, gone.position, gone.tapCount);
        }
    }

    static int IndexOf(List<Touch> touches, int fingerId)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == fingerId) return i;
        return -1;
    }

    public void Clear()
    {
        _touches.Clear();
        _lastEnded.Clear();
    }

    Touch Begin(int id, Vector2 position, double now)
    {
        int taps = 1;
        if (_lastEnded.TryGetValue(id, out var last) && now - last.time <= TapInterval &&
            Vector2.Distance(last.position, position) <= TapDistance)
            taps = last.taps + 1;
        return new Touch
        {
            fingerId = id, position = position, rawPosition = position, phase = TouchPhase.Began,
            pressure = 1, radius = 1, tapCount = taps,
        };
    }

    static Touch Continue(Touch touch, Vector2 position, float deltaTime)
    {
        touch.deltaPosition = position - touch.position;
        touch.position = position;
        touch.deltaTime = deltaTime;
        touch.phase = touch.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return touch;
    }
}
