/// <summary>How a weapon kind scales the touch brush: its radius and its strength as multipliers.</summary>
public struct WeaponDestruction(float radius, float strength)
{
    [Engine.AuthoredRange(0, 1000)] public float radius = radius;
    public float strength = strength;
}
