/*
 * Packs a ride step as one flag byte followed by just the fields that differ from the step before,
 * and unpacks it again. The stream holds no names or lengths, so WriteDelta and ReadDelta must
 * agree on flag values, field order and button bits. Steps have to be read in the order written,
 * each on top of the one decoded before it.
 */
using Lanesplit.Game.Bike;

namespace Lanesplit.Game.Replays;

/// <summary>
/// One physics step of what the bike was told, written as its change from the step before: a step in which
/// nothing changed costs one byte, so a minute of riding takes a few kilobytes before packing.
/// </summary>
public static class RideInputCoding
{
    [Flags]
    enum Part : byte { Throttle = 1, Brake = 2, Steer = 4, Tilt = 8, Buttons = 16 }

    public static void WriteDelta(BinaryWriter w, in RideInput before, in RideInput now)
    {
        Part p = 0;
        if (!before.Throttle.Equals(now.Throttle)) p |= Part.Throttle;
        if (!before.Brake.Equals(now.Brake)) p |= Part.Brake;
        if (!before.Steer.Equals(now.Steer)) p |= Part.Steer;
        if (!before.Tilt.Equals(now.Tilt)) p |= Part.Tilt;
        ushort buttons = Buttons(now);
        if (buttons != Buttons(before)) p |= Part.Buttons;
        // If throttle and horn change, the byte is 1 + 16 = 17, then a 4-byte float and the 2-byte
        // button mask follow: 7 bytes.
        w.Write((byte)p);
        if ((p & Part.Throttle) != 0) w.Write(now.Throttle);
        if ((p & Part.Brake) != 0) w.Write(now.Brake);
        if ((p & Part.Steer) != 0) w.Write(now.Steer);
        if ((p & Part.Tilt) != 0) w.Write(now.Tilt);
        if ((p & Part.Buttons) != 0) w.Write(buttons);
    }

    public static RideInput ReadDelta(BinaryReader r, in RideInput before)
    {
        var p = (Part)r.ReadByte();
        // The five flags add up to 31; a higher bit would announce data of unknown length.
        if ((byte)p > 31) throw new InvalidDataException("a step of unknown shape");
        // Fields whose flag is clear keep the earlier step's value.
        var now = before;
        if ((p & Part.Throttle) != 0) now.Throttle = r.ReadSingle();
        if ((p & Part.Brake) != 0) now.Brake = r.ReadSingle();
        if ((p & Part.Steer) != 0) now.Steer = r.ReadSingle();
        if ((p & Part.Tilt) != 0) now.Tilt = r.ReadSingle();
        if ((p & Part.Buttons) != 0)
        {
            ushort b = r.ReadUInt16();
            // Nine buttons fill bits 0 to 8, so 511 passes and 512 is refused.
            if (b >> 9 != 0) throw new InvalidDataException("a step with unknown buttons");
            now.HandBrake = (b & 1) != 0; now.Boost = (b & 2) != 0; now.Horn = (b & 4) != 0; now.Lights = (b & 8) != 0;
            now.GearUp = (b & 16) != 0; now.GearDown = (b & 32) != 0; now.CameraView = (b & 64) != 0; now.Pause = (b & 128) != 0;
            now.PoliceLights = (b & 256) != 0;
        }
        return now;
    }

    static ushort Buttons(in RideInput i) => (ushort)(
        (i.HandBrake ? 1 : 0) | (i.Boost ? 2 : 0) | (i.Horn ? 4 : 0) | (i.Lights ? 8 : 0) | (i.GearUp ? 16 : 0)
        | (i.GearDown ? 32 : 0) | (i.CameraView ? 64 : 0) | (i.Pause ? 128 : 0) | (i.PoliceLights ? 256 : 0));
}
