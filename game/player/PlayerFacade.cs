using Engine;
using Engine.Composition;

namespace Kestrune;

/// <summary>
/// Turns the primary pointer into firing. Each frame it drops presses that began on the interface, or during
/// which the game was paused, the zoom changed or a swipe was seen, then casts a ray through the pointer and fires
/// at the hit point at most every 0.05 s of game time; on release it fires the stop signal. Main thread.
/// </summary>
public partial class PlayerFacade : Component
{
    const float FireInterval = 0.05f;
    const float SwipeThreshold = 1f;
    const float PortraitZoom = 60f;

    Player? _player;
    SignalBus? _signalBus;
    public bool isSwiping;
    public bool prevIsSwiping;
    public bool justClicked;
    public bool isOverUI;
    public bool isZooming;
    public bool isAfterPause;
    float _previousFireTimer;
    bool _isFiring;
    public float previousZoom;
    [NotAuthored] public Transform? aim;

    public bool IsFiring => _isFiring;

    protected override void OnStart()
    {
        var player = RequirePlayer();
        if (Screen.width < Screen.height) player.Zoom = PortraitZoom;
        previousZoom = player.Zoom;
        // A press that began in the previous scene (on the planet button that loaded this one) never fires here.
        if (PointerHeld()) isOverUI = true;
        aim = SceneObject.Find("Aim")?.transform
            ?? throw new InvalidOperationException($"PlayerFacade on '{name}' needs a scene object named \"Aim\"");
    }

    protected override void OnFrame()
    {
        if (IsTouchOverUI() || IsMouseOverUI()) return;
        if (PointerPressedThisFrame()) isOverUI = IsPointerOverUIObject();
        if (IsPointerOverUIObject()) return;
        if (GameManager.IsPause())
        {
            isAfterPause = true;
            return;
        }
        TrackZoom();
        if (PointerHeld() && !isOverUI && !isSwiping && !isZooming && !isAfterPause)
        {
            if (GameManager.timer - _previousFireTimer < FireInterval) return;
            if (RaycastPointer(out var hit)) Fire(hit);
        }
        if (PointerReleasedThisFrame()) EndTouch();
    }

    void TrackZoom()
    {
        float zoom = RequirePlayer().Zoom;
        if (zoom != previousZoom) isZooming = true;
        previousZoom = zoom;
    }

    void EndTouch()
    {
        if (_isFiring) FireStop();
        isSwiping = false;
        prevIsSwiping = false;
        justClicked = true;
        isOverUI = false;
        isZooming = false;
        isAfterPause = false;
    }

    public void Fire(Vector3 position)
    {
        if (aim is not null) aim.position = position;
        _isFiring = true;
        FireSignal(new PlayerFireSignal(position));
        _previousFireTimer = GameManager.timer;
    }

    public void FireStop()
    {
        _isFiring = false;
        FireSignal(new PlayerFireStopSignal());
    }

    /// <summary>Fed with the drag gesture's delta of the frame, in screen pixels.</summary>
    public void setSwiping(Vector2 delta)
    {
        if (justClicked)
        {
            justClicked = false;
            return;
        }
        isSwiping = delta.Length() > SwipeThreshold;
        if (isSwiping) prevIsSwiping = true;
        else if (prevIsSwiping) isSwiping = true;
        justClicked = false;
    }

    Player RequirePlayer() =>
        _player ?? throw new InvalidOperationException($"PlayerFacade on '{name}' was not injected with a player");
}
