/*
 * Checks which listener AudioListener.active picks as listeners are added, disabled and dropped by
 * a scene swap.
 */
using Engine.Audio;

namespace Engine.Tests.Audio.Behavior;

public class ListenerTests
{
    [Fact]
    public void ActiveListener_IsTheLastEnabledOfTheActiveScene_ThenThePersistentOnes_AndLeavesWithItsScene()
    {
        using var audio = new AudioFixture();
        Assert.Null(AudioListener.active);
        var kept = audio.Listener();
        // Moves it out of the active scene, so it ranks behind that scene's listeners but outlives
        // the swap.
        SceneObject.DontDestroyOnLoad(kept.sceneObject);
        Assert.Same(kept, AudioListener.active);
        var first = audio.Listener();
        var second = audio.Listener();
        Assert.Same(second, AudioListener.active);
        second.enabled = false;
        Assert.Same(first, AudioListener.active);

        audio.runner.SwapTo(new Scene("Next"));
        Assert.Same(kept, AudioListener.active);
    }
}
