/// <summary>One finger's change as the bridge page sends it: the browser's touch id, its phase and where it is,
/// as fractions of the page (x from the left, y from the top, 0 to 1).</summary>
public readonly record struct TouchBridgeTouch(long id, TouchBridgePhase phase, float x, float y);
