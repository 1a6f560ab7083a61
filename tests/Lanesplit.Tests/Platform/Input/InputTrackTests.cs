/*
 * Checks that InputTrackWriter and InputSnapshot.ReadDelta are inverses, and that idle frames stay
 * small. The first test drives an InputState with random changes, keeps a snapshot of each frame
 * beside the written track, then decodes the track and compares frame by frame. The second
 * measures how the track grows while nothing changes.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.InputTracks;

public sealed class InputTrackTests
{
    static readonly Key[] Keys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.LeftShift, Key.Escape, Key.PadA, Key.PadRightStick, Key.F12];
    static readonly string[] AxisNames = [Lanesplit.Platform.Axes.PadStickX, Lanesplit.Platform.Axes.PadRightTrigger, "Horizontal", "Vertical"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_frame_of_a_track_reads_back_as_the_input_it_was_written_from(int seed)
    {
        // A fixed seed per case makes a failing sequence repeatable. Each kind of change has its
        // own odds, so frames range from no change to several at once.
        var rng = new Random(seed);
        var state = new InputState();
        var track = new InputTrackWriter(16);
        var expected = new List<InputSnapshot>();
        for (int f = 0; f < 2000; f++)
        {
            if (rng.Next(4) == 0) state.SetKey(Keys[rng.Next(Keys.Length)], rng.Next(2) == 0);
            if (rng.Next(50) == 0) state.Tap(Keys[rng.Next(Keys.Length)]);
            if (rng.Next(6) == 0) state.SetAxis(AxisNames[rng.Next(AxisNames.Length)], (float)(rng.NextDouble() * 2 - 1));
            if (rng.Next(5) == 0) state.PointerPosition = new Vector2(rng.Next(1280), rng.Next(720));
            if (rng.Next(30) == 0) { state.PointerHeld = !state.PointerHeld; state.PointerDown = state.PointerHeld; state.PointerUp = !state.PointerHeld; }
            // Finger ids come from 0 to 2 without a check for repeats, so two touches may carry
            // the same id.
            if (rng.Next(40) == 0 && state.Touches.Count < 3) state.Touches.Add(new Touch { fingerId = rng.Next(3), position = new Vector2(rng.Next(100), rng.Next(100)), phase = TouchPhase.Began });
            if (rng.Next(60) == 0 && state.Touches.Count > 0) state.Touches[0] = state.Touches[0] with { phase = TouchPhase.Ended };
            if (rng.Next(90) == 0) state.Scroll = rng.Next(-3, 4);
            if (rng.Next(70) == 0) state.Acceleration = new Vector3((float)rng.NextDouble(), 0, 0);
            if (rng.Next(300) == 0) state.ScreenSize = new Vector2(rng.Next(320, 2560), rng.Next(240, 1440));
            if (rng.Next(200) == 0) state.WindowFocused = !state.WindowFocused;
            // The order matters: the snapshot and the track must both see the frame before
            // EndFrame moves the state on, or they would describe different frames.
            expected.Add(state.Snapshot());
            track.Append(state);
            state.EndFrame();
        }

        using var r = new BinaryReader(new MemoryStream(track.ToArray()));
        // Frames are stored as differences, so reading starts from an empty snapshot and each
        // result becomes the base for the next. Frames must be read in order, and a wrong one
        // would spoil those after it.
        var before = new InputSnapshot();
        foreach (var want in expected)
        {
            var got = InputSnapshot.ReadDelta(r, before);
            Assert.Equal(want.Held, got.Held);
            Assert.Equal(want.Down, got.Down);
            Assert.Equal(want.Up, got.Up);
            Assert.Equal(want.Axes, got.Axes);
            Assert.Equal(want.Touches, got.Touches);
            Assert.Equal((want.Pointer, want.PointerHeld, want.PointerDown, want.PointerUp, want.Scroll), (got.Pointer, got.PointerHeld, got.PointerDown, got.PointerUp, got.Scroll));
            Assert.Equal((want.Acceleration, want.ScreenSize, want.WindowFocused), (got.Acceleration, got.ScreenSize, got.WindowFocused));
            before = got;
        }
        // Bytes left over would mean the writer stored something the reader does not consume.
        Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_costs_one_byte()
    {
        var state = new InputState();
        state.SetKey(Key.Up, true);
        var track = new InputTrackWriter();
        track.Append(state);
        state.EndFrame();
        // The length is taken after the frame with the key press, so its cost is left out. The key
        // stays held through the next 100 frames and must not be written again.
        int first = track.Length;
        for (int i = 0; i < 100; i++) { track.Append(state); state.EndFrame(); }
        Assert.Equal(first + 100, track.Length);
    }
}
