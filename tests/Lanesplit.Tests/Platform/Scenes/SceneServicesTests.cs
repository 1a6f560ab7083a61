/*
 * Tests looking up services by interface. A Car provides two roles in Awake, and the lookups
 * follow its life: switched off, covered by a later provider, destroyed, or unloaded with its
 * scene. A second kind of service is provided for the whole run; it gives way to scene providers
 * and returns when they are gone. Both tests rely on the host's first frame to build scene \"One\"
 * and its car.
 */
using Lanesplit.Platform;

namespace Lanesplit.Tests.Scenes;

/// <summary>The scene's service registry: provided when alive, found by role, gone with the scene.</summary>
public class SceneServicesTests
{
    interface IHorn { string Sound { get; } }
    interface ILights { }

    sealed class Car : Behaviour, IHorn, ILights
    {
        public string Sound { get; set; } = "beep";
        public override void Awake()
        {
            // Registration is by the interface named here, so a lookup by the class Car finds
            // nothing.
            Provide<IHorn>(this);
            Provide<ILights>(this);
        }
    }

    sealed class RunHorn : IHorn { public string Sound => "run"; }

    static GameHost Make()
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "One" });
        SceneManager.Register("One", 0, s => new GameObject("car").AddComponent<Car>(c => c.Sound = "one"));
        SceneManager.Register("Two", 1, s => new GameObject("empty"));
        return host;
    }

    [Fact]
    public void A_provider_is_found_by_role_while_alive_and_switched_on_and_released_with_its_scene()
    {
        using var host = Make();
        Assert.Null(SceneServices.Resolve<IHorn>()); // nothing before the scene
        host.RunFrames(1);
        var car = host.Find("car")!.GetComponent<Car>()!;
        Assert.Same(car, SceneServices.Resolve<IHorn>());
        Assert.Same(car, SceneServices.Resolve<ILights>());
        Assert.Null(SceneServices.Resolve<Car>()); // only the roles it provided

        // Switching the object off hides its services without dropping them: switching it on again
        // brings them back with no new call to Provide.
        car.gameObject.SetActive(false);
        Assert.Null(SceneServices.Resolve<IHorn>());
        car.gameObject.SetActive(true);
        Assert.Same(car, SceneServices.Resolve<IHorn>());

        // A later provider of the same role comes first, and the earlier one is back when it goes.
        var second = new GameObject("second").AddComponent<Car>(c => c.Sound = "two");
        Assert.Equal("two", SceneServices.Resolve<IHorn>()!.Sound);
        GameObject.Destroy(second.gameObject);
        // Destroy takes effect as the frame runs, so the earlier car is checked only after it.
        host.RunFrames(1);
        Assert.Equal("one", SceneServices.Resolve<IHorn>()!.Sound);

        // Two entries remain, the horn and the lights of the first car; those of the destroyed
        // second car are gone.
        Assert.Equal(2, host.Engine.Services.Count);
        SceneManager.LoadScene("Two");
        host.RunFrames(1);
        Assert.Null(SceneServices.Resolve<IHorn>());
        Assert.Equal(0, host.Engine.Services.Count);
    }

    [Fact]
    public void A_run_service_outlives_scenes_yields_to_scene_providers_and_ends_with_the_engine()
    {
        // A block and not a using declaration, so this host is disposed before the next one
        // starts.
        using (var host = Make())
        {
            var run = new RunHorn();
            SceneServices.ProvideForRun<IHorn>(run);
            Assert.Same(run, SceneServices.Resolve<IHorn>());
            host.RunFrames(1); // the scene's car provides the role after the run's service
            Assert.Equal("one", SceneServices.Resolve<IHorn>()!.Sound);
            SceneManager.LoadScene("Two");
            host.RunFrames(1);
            Assert.Same(run, SceneServices.Resolve<IHorn>());

            var other = new RunHorn();
            // There is one run service per role and no stack of them: after the new one is
            // withdrawn the lookup gives null, not the first one.
            SceneServices.ProvideForRun<IHorn>(other); // replaces the earlier run service
            SceneServices.Withdraw<IHorn>(other);
            Assert.Null(SceneServices.Resolve<IHorn>());
        }
        using var next = Make();
        Assert.Null(SceneServices.Resolve<IHorn>());
    }
}
