using Host.Bridges;

namespace Host.Tests.Bridges;

/// <summary>The social kit as the root object starts it, among the real kits.</summary>
public sealed class SocialKitStartTests
{
    [Fact]
    public void The_app_start_asks_for_the_start_and_the_next_frame_activates_the_app_and_sets_up_the_share()
    {
        using var rig = new SocialKitRig(realKits: true);

        Assert.Equal(["init"], rig.JournalCalls);
        rig.Frame();

        Assert.Equal(["init", "answer init", "activateApp"], rig.JournalCalls.Take(3));
        Assert.True(FBToolKit.Client.IsInitialized);
        Assert.Contains(rig.AndroidCalls, c => c.Call == "com.lumetra.social.Share.InitFacebookShare");
    }
}
