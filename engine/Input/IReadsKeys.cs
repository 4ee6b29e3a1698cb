namespace Engine.Input;

/// <summary>
/// A component that reads keys directly (<see cref="Input.GetKeyDown(KeyCode)"/>, an axis) says which: with the
/// keys of the scene's enabled actions they are the keys the scene answers, the ones random play presses.
/// </summary>
public interface IReadsKeys
{
    IEnumerable<KeyCode> KeysRead { get; }
}
