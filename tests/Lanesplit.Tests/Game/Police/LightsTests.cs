using Lanesplit.Game.Police;
using Lanesplit.Platform;

namespace Lanesplit.Tests.PoliceTests;

public class LightsTests
{
    [Fact]
    public void The_chasing_car_turns_its_lights_and_sounds_its_siren_after_a_first_horn_blast()
    {
        using var c = new Chase();
        var lights = c.PoliceCar.GetComponent<copLights>()!;
        c.StartChaseAhead();
        var siren = lights.policeAudioSource!;
        var horn = lights.policeHornAudioSource!;
        // Switched on: a horn blast first, the siren a second later.
        Assert.True(horn.isPlaying);
        Assert.False(siren.isPlaying);
        float yaw = lights.CopLight1!.transform.localEulerAngles.Y;
        c.Ride(1.2f);
        Assert.True(siren.isPlaying);
        Assert.False(horn.isPlaying);
        // 50 turns a minute: 300 degrees a second (the two lamps half a turn apart).
        c.Ride(0.5f);
        float turned = GameMath.AngleDiff(yaw, lights.CopLight1.transform.localEulerAngles.Y);
        Assert.InRange(MathF.Abs(turned), 140f, 160f);
        Assert.Equal(180f, MathF.Abs(GameMath.AngleDiff(lights.CopLight1.transform.localEulerAngles.Y, lights.CopLight2!.transform.localEulerAngles.Y)), 0.5f);

        // The car switched off after the chase stops both sounds.
        c.Police.TurnOff_PoliceCar();
        c.Ride(0.1f);
        Assert.False(siren.isPlaying);
        Assert.False(horn.isPlaying);
    }
}
