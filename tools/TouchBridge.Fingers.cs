using Engine;
using Engine.Input;

// The bridge's fingers as the game sees them: each browser touch of each client gets the lowest free legacy finger
// id, so the injector's ten slots fit a phone's fingers. Main thread.
public sealed partial class TouchBridge
{
    // Fingers held at once over all clients; the rest of a crowd of touches is ignored.
    const int MaxFingers = 20;

    sealed class Finger
    {
        public int fingerId;
        public Vector2 fraction;
        public int bornPoll;
        public TouchBridgePhase? release;
    }

    readonly Dictionary<(int client, long touch), Finger> _fingers = new();
    readonly List<(int client, long touch)> _released = new();
    int _poll;

    /// <summary>Applies the queued messages and writes the bridge's fingers into the snapshot. Main thread.</summary>
    public void Poll(InputSnapshot snapshot)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _poll++;
        while (_notices.TryDequeue(out var notice)) Log.Write(notice.level, notice.line);
        for (int n = 0; n < MaxMessagesPerPoll && _queue.TryDequeue(out var item); n++) Apply(item, snapshot);
        Write(snapshot);
    }

    void Apply(Item item, InputSnapshot snapshot)
    {
        int client = item.client.Id;
        if (item.touches is null) { CancelAll(client); return; }
        item.client.Applied();
        foreach (var t in item.touches)
        {
            var key = (client, t.id);
            _fingers.TryGetValue(key, out var finger);
            if (t.phase == TouchBridgePhase.Began && (finger is null || finger.release is not null)) finger = Begin(key, snapshot);
            if (finger is null) continue;
            finger.fraction = new Vector2(t.x, t.y);
            if (t.phase is TouchBridgePhase.Ended or TouchBridgePhase.Canceled) finger.release = t.phase;
        }
    }

    Finger? Begin((int client, long touch) key, InputSnapshot snapshot)
    {
        // The same browser touch id again after an end that was not written yet: end the old finger first.
        if (_fingers.Remove(key, out var old)) Release(old, snapshot);
        if (_fingers.Count >= MaxFingers) return null;
        var finger = new Finger { fingerId = FreeFingerId(snapshot), bornPoll = _poll };
        _fingers[key] = finger;
        return finger;
    }

    // The lowest id used neither by another bridge finger nor by another source's touch point.
    int FreeFingerId(InputSnapshot snapshot)
    {
        for (int id = 0; ; id++)
        {
            bool used = snapshot.touchPoints.Exists(p => p.id == id);
            foreach (var f in _fingers.Values) used |= f.fingerId == id;
            if (!used) return id;
        }
    }

    void CancelAll(int client)
    {
        foreach (var (key, finger) in _fingers)
            if (key.client == client && finger.release is null) finger.release = TouchBridgePhase.Canceled;
    }

    // A finger that began in this poll is shown for one update even when it already ended, so a quick tap is seen.
    void Write(InputSnapshot snapshot)
    {
        _released.Clear();
        foreach (var (key, finger) in _fingers)
        {
            if (finger.release is not null && finger.bornPoll != _poll)
            {
                Release(finger, snapshot);
                _released.Add(key);
            }
            else snapshot.SetTouch(finger.fingerId, ToPixels(finger.fraction));
        }
        foreach (var key in _released) _fingers.Remove(key);
    }

    static void Release(Finger finger, InputSnapshot snapshot)
    {
        if (finger.release == TouchBridgePhase.Canceled) snapshot.CancelTouch(finger.fingerId);
        else snapshot.RemoveTouch(finger.fingerId);
    }

    // Page fractions (origin top-left) to screen pixels (origin bottom-left).
    static Vector2 ToPixels(Vector2 fraction) => new(fraction.X * Screen.width, (1 - fraction.Y) * Screen.height);
}
