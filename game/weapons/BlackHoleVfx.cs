using Engine;

namespace Kestrune;

/// <summary>The black-hole effect template the settings record carries; its behaviour comes with the black-hole weapon.</summary>
public class BlackHoleVfx : Component
{
}
