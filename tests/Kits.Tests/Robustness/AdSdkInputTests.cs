/*
 * Checks how AdSdk and MediationManager treat bad arguments and calls made out of order, without
 * running a scene.
 */
using Kits.Ads;

namespace Kits.Tests.Robustness;

public class AdSdkInputTests
{
    /// <summary>
    /// The cases break one rule each: 31 digits instead of 32, lower-case letters, and a G as the
    /// last digit.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF0123456789ABCDE")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("0123456789ABCDEF0123456789ABCDEG")]
    public void TestDeviceId_ThatIsNot32UpperHexDigits_IsRejected(string id)
    {
        var e = Assert.Throws<ArgumentException>(() => AdSdk.SetTestDeviceIds([id]));
        Assert.Contains(id, e.Message);
    }

    [Fact]
    public void TestDeviceIds_AreRegistered()
    {
        AdSdk.SetTestDeviceIds(["0123456789ABCDEF0123456789ABCDEF", "FEDCBA9876543210FEDCBA9876543210"]);
        Assert.Equal(2, AdSdk.TestDeviceIds.Count);
        // There is no KitScene here to clean up, so the registered ids are cleared by hand.
        AdSdk.Reset();
    }

    [Fact]
    public void Manager_IsInitialisedOnce_AndRefusesToLoadBefore()
    {
        var manager = new MediationManager("id");
        // Loading needs Initialize first; calling Initialize twice is accepted, while a blank id
        // already fails in the constructor.
        Assert.Throws<InvalidOperationException>(manager.LoadInterstitial);
        manager.Initialize();
        manager.Initialize();
        Assert.True(manager.IsInitialized);
        Assert.Throws<ArgumentException>(() => new MediationManager(" "));
    }
}
