namespace Kestrune;

/// <summary>Declared for planet damage; nothing fires it yet.</summary>
public struct PlanetDamagedSignal;
