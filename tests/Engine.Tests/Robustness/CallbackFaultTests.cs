/*
 * Plants one exception per case in a different kind of engine callback and checks that the runner
 * logs one error line and counts one exception. Each entry of the Cases table pairs an action that
 * sets up the fault in a fresh TestWorld with the text its error line must contain. The theory
 * runs the action, steps three frames and then reads the world's log sink and the runner's
 * counter, so a fault thrown while planting and one thrown in a later frame are judged alike.
 */
using System.Collections;
using Engine.Composition;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.Robustness;

/// <summary>
/// Every kind of callback the engine guards: one planted exception is logged once, naming where it happened, and
/// counted once in the runner's exception count, and the frame goes on.
/// </summary>
public class CallbackFaultTests
{
    const string Planted = "planted fault";

    sealed record Ping;

    sealed class StartThrower : Component
    {
        protected internal override void OnStart() => throw new InvalidOperationException(Planted);
    }

    sealed class RoutineThrower : Component
    {
        protected internal override void OnStart() => StartRoutine(Fail());

        /// <summary>
        /// The yield puts the throw in the second advance of the enumerator, so the fault comes
        /// from a resumed routine and not from its first step.
        /// </summary>
        static IEnumerator Fail()
        {
            yield return null;
            throw new InvalidOperationException(Planted);
        }
    }

    sealed class TickThrower : IFrameTickable
    {
        public void Tick() => throw new InvalidOperationException(Planted);
    }

    sealed class Subscriber
    {
        public void OnPing(Ping p) => throw new InvalidOperationException(Planted);
    }

    sealed class Listener
    {
        public void OnClick() => throw new InvalidOperationException(Planted);
    }

    static void Fail() => throw new InvalidOperationException(Planted);

    /// <summary>
    /// The source text is matched as a substring, so the container entry can stop before the
    /// container's own name.
    /// </summary>
    static readonly Dictionary<string, (Action<TestWorld> Plant, string Source)> Cases = new()
    {
        ["component start"] = (w => w.Add("starter", typeof(StartThrower)), "in OnStart of 'starter' (StartThrower)"),
        ["routine"] = (w => w.Add("walker", typeof(RoutineThrower)), "in routine Fail of 'walker' (RoutineThrower)"),
        ["signal subscriber"] = (FirePing, "in subscriber Subscriber.OnPing of signal Ping"),
        ["container tick"] = (TickContainer, "in TickThrower.Tick of the "),
        ["input action callback"] = (PressAction, "in the performed callback of input action 'Main/Fire'"),
        ["UI listener"] = (ClickListener, "in UI event listener Listener.OnClick"),
        ["stat read"] = (_ => { Stats.Publish("test.broken", () => throw new InvalidOperationException(Planted)); Stats.Snapshot(); }, "in stat 'test.broken'"),
        ["main-thread work"] = (_ => MainThread.Post(Fail), "in main-thread work CallbackFaultTests.Fail"),
        ["job failure handed to the main thread"] = (_ => Failures.Report("job FailingJob", new IndexOutOfRangeException(Planted)), "IndexOutOfRangeException in job FailingJob"),
    };

    /// <summary>
    /// Only the keys travel as theory data; the test looks the delegate up again, which keeps each
    /// case a plain string that names itself in the results.
    /// </summary>
    public static TheoryData<string> Kinds => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OneFault_IsLoggedOnceNamingItsSource_AndCountedOnce(string kind)
    {
        var (plant, source) = Cases[kind];
        using var world = new TestWorld();
        try
        {
            plant(world);
            // Three frames let the routine get past its yield, and would expose a fault that is
            // raised again each frame as extra error lines.
            world.Step(3);
        }
        finally { Stats.Remove("test.broken"); }

        var errors = world.Logs.Lines(LogLevel.Error).ToArray();
        Assert.True(errors.Length == 1, $"{kind}: expected one error line, got {errors.Length}: {string.Join(" | ", errors)}");
        Assert.Contains(source, errors[0]);
        Assert.Contains(Planted, errors[0]);
        Assert.Equal(1, world.Runner.ExceptionCount);
    }

    /// <summary>
    /// The fault happens inside Fire, which has to return normally for the container to be disposed
    /// and the test to go on.
    /// </summary>
    static void FirePing(TestWorld w)
    {
        var c = new Container();
        c.InstallSignalBus();
        c.DeclareSignal<Ping>();
        c.Start();
        var bus = c.Resolve<SignalBus>();
        bus.Subscribe<Ping>(new Subscriber().OnPing);
        bus.Fire(new Ping());
        c.Dispose();
    }

    /// <summary>
    /// The container is ticked once by hand and disposed before the world steps, so the tick can
    /// fail only once.
    /// </summary>
    static void TickContainer(TestWorld w)
    {
        using var c = new Container();
        c.BindInterfaces<TickThrower>().AsShared();
        c.Start();
        c.Tick();
    }

    /// <summary>
    /// The press is never released, so it is held through all three frames, and the performed
    /// callback must still run only once.
    /// </summary>
    static void PressAction(TestWorld w)
    {
        var script = new ScriptedInputSource();
        w.Runner.AddModule(new InputModule(script));
        var asset = InputActionAsset.FromJson(Input.PlayerControlsDocument.Json);
        var fire = asset.FindAction("Fire")!;
        fire.performed += _ => Fail();
        fire.Enable();
        script.PressPointer(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f));
    }

    static void ClickListener(TestWorld w)
    {
        var click = new UiEvent();
        click.AddListener(new Listener().OnClick);
        click.Invoke();
    }
}
