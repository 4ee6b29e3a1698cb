namespace Engine;

/// <summary>
/// A component that leads the player back out of the active scene (the game's way back from an extras scene to
/// the planets). A scene's own "leave" key ends the program only when no such component is alive.
/// </summary>
public interface ISceneReturn;
