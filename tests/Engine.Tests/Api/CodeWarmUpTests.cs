/*
 * Checks that CodeWarmUp.Start compiles an assembly's methods in the background and returns their
 * count, and that a repeated call returns 0.
 */
namespace Engine.Tests.Api;

public class CodeWarmUpTests
{
    [Fact]
    public async Task WarmUp_CompilesAnAssemblysMethodsOnce_InTheBackground()
    {
        var assembly = typeof(Jitter2.World).Assembly;
        int compiled = await CodeWarmUp.Start(assembly).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(compiled > 100, $"{compiled} methods compiled");
        Assert.Equal(0, await CodeWarmUp.Start(assembly));
    }
}
