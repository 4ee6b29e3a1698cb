/*
 * Supplies the types that the composition tests bind, inject and fire, built so that a test can
 * see what the container did with them. Some record calls, in a Journal, a list of their own or
 * static fields; others only expose what they were given, so references can be compared. Static
 * state outlives a single container, so tests that read it reset it first. Several constructor
 * shapes and parameter names are part of what the tests check.
 */
using Engine.Composition;

namespace Engine.Tests.Composition;

// Small types the container tests bind; each records what happened to it in a shared journal.
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
}

public sealed class Counter
{
    /// <summary>
    /// Grows with each construction in whichever container, until a test sets it back to zero.
    /// </summary>
    public static int Created;
    public Counter() => Created++;
}

public sealed class Pivot;
/// <summary>
/// No constructor here takes one, which makes it an extra argument that cannot fit.
/// </summary>
public sealed class Aim;

/// <summary>
/// The Counter stands between the two pivots on purpose of matching: arguments of one type have to
/// skip it and still fill first and second in order.
/// </summary>
public sealed class TwoPivots(Pivot first, Counter counter, Pivot second)
{
    public Pivot First { get; } = first;
    public Pivot Second { get; } = second;
    public Counter Counter { get; } = counter;
}

public interface IGreeter
{
    string Greet();
}

public sealed class EnglishGreeter : IGreeter
{
    public string Greet() => "hello";
}

public sealed class FrenchGreeter : IGreeter
{
    public string Greet() => "bonjour";
}

/// <summary>
/// Every callback writes its own word, so the journal shows both which callbacks ran and in what
/// order.
/// </summary>
public sealed class Lifecycle(Journal journal) : IFrameTickable, IPhysicsTickable, IInitializable, IDisposable, ILateDisposable
{
    public void Tick() => journal.Add("tick");
    public void FixedTick() => journal.Add("fixed");
    public void Initialize() => journal.Add("init");
    public void Dispose() => journal.Add("dispose");
    public void LateDispose() => journal.Add("late");
}

/// <summary>Injected through a method, and needs a state that needs it back: the shape of a state machine.</summary>
public sealed class Machine
{
    public MachineState? State;
    public void Construct(MachineState state) => State = state;
}

/// <summary>
/// Needs the Machine in its constructor, while Machine takes the state through a method. That
/// asymmetry is what lets the pair be built.
/// </summary>
public sealed class MachineState(Machine machine)
{
    public Machine Machine { get; } = machine;
}

public sealed class Injected : Component
{
    public Journal? journal;
    public readonly List<string> order = new();
    /// <summary>
    /// Private and without any attribute, yet the container calls it. The "init" entry shows when
    /// that happened relative to OnCreate and OnEnable.
    /// </summary>
    void Init(Journal j)
    {
        journal = j;
        order.Add("init");
    }
    /// <summary>
    /// Writes a different word if injection has not happened yet, so a wrong order shows up in the
    /// list and not as a null reference.
    /// </summary>
    protected internal override void OnCreate() => order.Add(journal is null ? "create-uninjected" : "create");
    protected internal override void OnEnable() => order.Add("enable");
}

public sealed class Constructed : Component
{
    public IGreeter? greeter;
    public void Construct(IGreeter g) => greeter = g;
}

public sealed class LambdaInstaller : SceneInstaller
{
    public Action<Container>? install;
    /// <summary>
    /// Does nothing while install is null, so the callback has to be set before the scene is
    /// loaded.
    /// </summary>
    public override void InstallBindings() => install?.Invoke(Container);
}

public readonly record struct Shot(Vector3 WorldPosition);
public readonly record struct StopShot;
public readonly record struct Undeclared;

public sealed class ShotHandler
{
    public static int Created;
    /// <summary>
    /// Static because a route builds the handler itself and the tests hold no reference to it.
    /// </summary>
    public static readonly List<string> Seen = new();
    public ShotHandler(Journal journal)
    {
        Created++;
        Journal = journal;
    }
    public Journal Journal { get; }
    /// <summary>
    /// Keeps only X, so a shot at (2, 0, 0) is recorded as "shot 2".
    /// </summary>
    public void OnShot(Shot s) => Seen.Add($"shot {s.WorldPosition.X}");
    public void OnStop() => Seen.Add("stop");

    public static void Reset()
    {
        Created = 0;
        Seen.Clear();
    }
}
