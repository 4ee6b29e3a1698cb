namespace Kits.Belt;

/// <summary>The belt's settings for one frame, checked: radii ordered and positive, bias above zero.</summary>
readonly record struct BeltShape(
    float InnerRadius, float OuterRadius, float Thickness, float MinRockRadius, float MaxRockRadius, float RadiusBias,
    float OrbitDegreesPerSecond, float SpinDegreesPerSecond);
