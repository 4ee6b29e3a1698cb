/*
 * Checks that the input module keeps working when one of its sources throws, and that attaching it
 * removes devices and hooks left in the static input system.
 */
namespace Engine.Tests.Input.Robustness;

using Engine.Input;
using Legacy = Engine.Input.Input;

public class InputModuleFaultTests
{
    sealed class BrokenSource : IInputSource
    {
        public void Poll(InputSnapshot snapshot) => throw new InvalidOperationException("device unplugged");
    }

    [Fact]
    public void BrokenSource_IsLogged_AndTheOtherSourcesStillDriveInput()
    {
        using var log = new MemoryLogSink();
        // With a null script the harness makes its own, so a working source and the broken one
        // share the module.
        using var input = new InputHarness(null, new BrokenSource());
        input.Script.PressKey(KeyCode.Space);
        input.Step();
        Assert.True(Legacy.GetKeyDown(KeyCode.Space));
        Assert.True(log.Contains("in polling input source BrokenSource: device unplugged"));
    }

    [Fact]
    public void AttachingTheModule_StartsFromACleanSlate()
    {
        // The leftovers are added before the harness, because attaching the module is the step
        // that has to clear them.
        InputSystem.AddDevice<Touchscreen>("Leftover");
        InputSystem.onBeforeUpdate += () => throw new InvalidOperationException("stale hook");
        using var log = new MemoryLogSink();
        using var input = new InputHarness();
        input.Step();
        Assert.Null(InputSystem.GetDevice("Leftover"));
        Assert.False(log.Contains("stale hook"));
        // Only the three standard devices remain, in this order.
        Assert.Equal(["Mouse", "Keyboard", "Touchscreen"], InputSystem.devices.Select(d => d.name));
    }
}
