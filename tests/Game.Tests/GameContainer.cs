using Engine.Composition;
using Kestrune;

namespace Game.Tests;

/// <summary>A container with the game's signals and routes installed, as the game scene's installers leave it.</summary>
static class GameContainer
{
    public static Container WithSignals()
    {
        var c = new Container();
        c.Install<GameSignalsInstaller>();
        return c;
    }
}
