using Lanesplit.Game;
using Lanesplit.Game.Bike;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Tests.CoreTests;

/// <summary>
/// A ride that has settled makes no garbage frame by frame on the main thread, so no collection pauses come
/// from riding. The real scene rides itself (the autopilot a demo uses) past its start, then 600 frames are
/// counted. Anything made every frame (a string, a closure, an enumerator: 24 B or more) would come to at least
/// 14 KB; what is left today is a few rare pieces (a first contact of a kind, a first gear sound), well under
/// 8 B a frame, which the failure message names by frame section and behaviour.
/// </summary>
public class SteadyFrameTests
{
    [Fact]
    public void A_settled_city_ride_makes_no_garbage_frame_by_frame()
    {
        LanesplitGame.ResetStatics();
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = LanesplitGame.MainMap, Settings = SettingsStore.InMemory() });
        LanesplitGame.Register(host);
        VelocityManager.gameMode = GameModes.City;
        RideAutopilot.AttachToRides();
        host.RunFrames(900);   // warm up: the streets ridden into, the traffic about, first contacts made
        Assert.Equal(RunPhase.Riding, RunPhase.Current());
        float distanceBefore = BikeControl.Instance!.transform.position.X;

        // The watch only counts (by behaviour and frame section) to say where any bytes came from.
        var watch = new AllocationWatch();
        AllocationWatch.Current = watch;
        long bytes;
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) host.Step(GameHost.HeadlessFrame);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally { AllocationWatch.Current = null; }
        string where = string.Join("; ", watch.BySection().Where(s => s.Bytes > 0).Select(s => $"{s.Section} {s.Bytes} B"))
            + " — " + string.Join("; ", watch.ByBehaviour().Take(6).Select(b => $"{b.Call} {b.Bytes} B"));

        Assert.Equal(RunPhase.Riding, RunPhase.Current());
        Assert.NotEqual(distanceBefore, BikeControl.Instance!.transform.position.X);   // it rode, it did not stand
        Assert.Equal(0, Engine.Current.ExceptionCount);
        Assert.True(bytes < 600 * 8, $"{bytes} B allocated in 600 frames: {where}");
    }
}
