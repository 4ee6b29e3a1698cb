using Engine;

/// <summary>
/// Flies a showcase prop (the photon torpedo) from where it was placed along <see cref="velocity"/> (local
/// units a second) for <see cref="seconds"/>, then starts again from its place: it is seen to travel rather than
/// hang still. Switching the object on starts the flight over. Game time.
/// </summary>
public class ShowcaseFlight : Component
{
    public Vector3 velocity = new(0, 0, 12);
    public float seconds = 2.5f;
    Vector3 _home;
    bool _homeKnown;
    float _flown;

    protected override void OnEnable()
    {
        if (!_homeKnown)
        {
            _home = transform.localPosition;
            _homeKnown = true;
        }
        transform.localPosition = _home;
        _flown = 0;
    }

    protected override void OnFrame()
    {
        _flown += Time.deltaTime;
        if (seconds > 0 && _flown >= seconds) _flown %= seconds;
        transform.localPosition = _home + velocity * _flown;
    }
}
