/*
 * Switches a small bone hierarchy between animated and simulated with Ragdoll.SetSimulated and
 * checks the rigidbody, the colliders and the fall. The off case runs first, so the hips start the
 * simulated half from a known height of 5.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Animation;

public class RagdollTests
{
    [Fact]
    public void Thrown_bones_fall_under_physics_and_seated_ones_stay_with_the_animation()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        GameObject? rider = null;
        SceneManager.Register("RagTest", 0, _ =>
        {
            rider = new GameObject("Rider");
            var hips = new GameObject("Hips", rider.transform);
            hips.transform.position = new Vector3(0, 5, 0);
            hips.AddComponent<Rigidbody>();
            hips.AddComponent<SphereCollider>();
            var arm = new GameObject("Arm", hips.transform);
            arm.AddComponent<BoxCollider>();
            // The arm is inactive on purpose: SetSimulated must reach colliders on inactive
            // children too, and the queries below pass true to include them.
            arm.SetActive(false);
        });
        host.LoadScene("RagTest");
        Ragdoll.SetSimulated(rider!, false);
        var hipsBody = rider!.GetComponentInChildren<Rigidbody>()!;
        Assert.True(hipsBody.isKinematic);
        Assert.All(rider.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
        // Half a second would be enough to fall visibly; a kinematic body must not move at all.
        host.RunSeconds(0.5f);
        Assert.Equal(5f, hipsBody.transform.position.Y, 3);
        Ragdoll.SetSimulated(rider, true);
        Assert.False(hipsBody.isKinematic);
        Assert.All(rider.GetComponentsInChildren<Collider>(true), c => Assert.True(c.enabled));
        host.RunSeconds(0.5f);
        Assert.True(hipsBody.transform.position.Y < 4.5f);
    }
}
