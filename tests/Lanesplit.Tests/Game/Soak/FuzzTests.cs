/*
 * Plays the game with seeded random input and stops at the first broken rule. Run draws an Act,
 * Begin presses it, the host steps the act's frames, and End lets go, while forced scene changes
 * give the garage, highway and city their turns. Check follows each step and looks for exceptions,
 * money moving against the rules (MoneyWatch) and positions or rotations that are not finite. The
 * problem text carries seed, frame and last act, so keep every random choice on the one seeded
 * generator or a run can no longer be repeated.
 */
using System.Globalization;
using System.Numerics;
using CsCheck;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Soak;

/// <summary>
/// Random hands on the real game: keys, gamepad, pointer and touch presses anywhere, back, pause, focus loss and
/// window resizes, across the garage, the highway and the city. Seeded, so a failure names the seed and frame
/// that reproduce it. The suite runs a short stretch; the long run is
/// <c>LANESPLIT_FUZZ_FRAMES=100000 LANESPLIT_FUZZ_SEED=7 dotnet test --filter FullyQualifiedName~FuzzTests</c>.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    public void Dispose() => LanesplitGame.ResetStatics();

    /// <summary>What the random hands do next, and for how many frames.</summary>
    public readonly record struct Act(int Kind, int Pick, float X, float Y, int Frames);

    /// <summary>
    /// Both ends of each range are included. Kind 10 has no case in Begin or End, so it lets the
    /// game run on for 1 to 45 frames without new input. A new kind needs a wider range here as
    /// well as its cases.
    /// </summary>
    static readonly Gen<Act> NextAct = Gen.Select(Gen.Int[0, 10], Gen.Int[0, 1 << 20], Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Int[1, 45],
        (k, p, x, y, f) => new Act(k, p, x, y, f));

    static readonly Key[] Keys_ =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space, Key.LeftShift, Key.H, Key.L, Key.C,
        Key.P, Key.E, Key.Q, Key.Enter, Key.Tab, Key.Escape, Key.F11,
        Key.PadA, Key.PadB, Key.PadX, Key.PadY, Key.PadStart, Key.PadBack, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight,
        Key.PadLeftShoulder, Key.PadRightShoulder, Key.PadLeftTrigger, Key.PadRightTrigger,
    ];
    static readonly string[] AxisNames = [Axes.Horizontal, Axes.Vertical, Axes.PadStickX, Axes.PadRightTrigger, Axes.PadLeftTrigger];
    /// <summary>
    /// Includes a very small window, an upright one and a very wide one, where a layout is most
    /// likely to go wrong.
    /// </summary>
    static readonly Vector2[] Sizes = [new(1920, 1080), new(1280, 720), new(320, 240), new(3840, 2160), new(2560, 1080), new(800, 1280), new(1024, 768)];

    /// <summary>
    /// A missing variable or one that is not a whole number gives the fallback, so a plain test run
    /// needs no setup.
    /// </summary>
    static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    [Fact]
    public void Random_hands_across_all_three_scenes_break_nothing_and_move_money_only_by_the_rules()
    {
        int frames = EnvInt("LANESPLIT_FUZZ_FRAMES", 6000);
        int seed = EnvInt("LANESPLIT_FUZZ_SEED", 7);
        var result = Run(seed, frames);
        Assert.True(result.Problem == null, result.Problem);
        Assert.Equal(3, result.Scenes.Count);
        Assert.True(result.Frames >= frames);
    }

    public sealed record Result(string? Problem, int Frames, HashSet<string> Scenes);

    /// <summary>Plays <paramref name="frames"/> frames of random input; the first broken rule ends the run and is named.</summary>
    public static Result Run(int seed, int frames)
    {
        // The seed goes to the host as well as to the input generator below, and the settings
        // start in memory, so nothing carries over from an earlier run.
        using var host = GameHost.CreateHeadless(new GameHostOptions { Settings = SettingsStore.InMemory(), Seed = seed });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        var pcg = new PCG((uint)seed, (ulong)seed * 7919UL + 1);
        var input = host.Input;
        var scenes = new HashSet<string>();
        string[] order = [LanesplitGame.Garage, LanesplitGame.Desert, LanesplitGame.MainMap];
        // The default 6000 frames give 1000 per turn, hence two turns for each of the three
        // scenes. With the minimum of 600, a run of 1200 frames or fewer ends before the second
        // forced change, so the third scene may never be seen.
        int perScene = Math.Max(600, frames / 6);
        var money = new MoneyWatch();
        int frame = 0, nextSwitch = perScene, switches = 0;
        string? problem = null;
        string last = "";

        host.RunFrames(1);
        while (frame < frames && problem == null)
        {
            // Every scene gets its turn, whatever the random hands manage to reach themselves.
            if (frame >= nextSwitch)
            {
                nextSwitch += perScene;
                // The counter goes up before it is used, so the first change leads to the highway,
                // then the city, then back to the garage.
                string next = order[++switches % order.Length];
                // The ride is set up before its scene loads. Its two numbers, 0 to 4 and 0 to 100,
                // come from the same generator and so repeat with the seed.
                if (next == LanesplitGame.Desert) FreeRide.Prepare((int)(pcg.Next() % 5), (int)(pcg.Next() % 101));
                if (next == LanesplitGame.MainMap) VelocityManager.gameMode = GameModes.City;
                // Drops what is still held, so input from the old scene does not run on into the
                // new one.
                input.Clear();
                host.LoadScene(next);
            }
            var act = NextAct.Generate(pcg, null, out _);
            last = $"{act} in {host.ActiveSceneName}";
            Begin(input, act);
            // The frame limit or a problem can cut an act short. Scene changes wait for the act to
            // end, so they can come up to 44 frames late.
            for (int i = 0; i < act.Frames && frame < frames && problem == null; i++, frame++)
            {
                // The pointer is let go before the act's last step; End then sets PointerUp, which
                // is there when the next act begins.
                if (act.Kind == 3 && i == act.Frames - 1) input.PointerHeld = false;
                host.Step(GameHost.HeadlessFrame);
                scenes.Add(host.ActiveSceneName);
                problem = Check(host, money, frame, seed, last);
            }
            End(input, act);
        }
        return new Result(problem, frame, scenes);
    }

    static void Begin(InputState input, Act a)
    {
        var size = input.ScreenSize;
        // X and Y are fractions of the current window, so the point stays inside after a resize:
        // 0.5 of a width of 1280 is 640.
        var at = new Vector2(a.X * size.X, a.Y * size.Y);
        switch (a.Kind)
        {
            case 0: input.Tap(Keys_[a.Pick % Keys_.Length]); break;
            case 1: input.SetKey(Keys_[a.Pick % Keys_.Length], true); break;
            // Stretches 0 to 1 into -1 to 1, so 0.25 becomes -0.5.
            case 2: input.SetAxis(AxisNames[a.Pick % AxisNames.Length], a.X * 2f - 1f); break;
            case 3: input.PointerPosition = at; input.PointerDown = input.PointerHeld = true; break;
            case 4: input.Touches.Add(new Touch { fingerId = a.Pick % 3, position = at, phase = TouchPhase.Began }); break;
            case 5: input.Tap(a.Pick % 2 == 0 ? Key.Escape : Key.PadB); break;
            case 6: input.Tap(a.Pick % 2 == 0 ? Key.P : Key.PadStart); break;
            case 7: input.WindowFocused = false; break;
            case 8: input.ScreenSize = Sizes[a.Pick % Sizes.Length]; break;
            case 9: input.PointerPosition = at; input.Scroll = a.Y * 6f - 3f; break;
        }
    }

    /// <summary>
    /// Undoes what Begin left held. The kinds without a case need no release, and a new window size
    /// stays for the acts that follow.
    /// </summary>
    static void End(InputState input, Act a)
    {
        switch (a.Kind)
        {
            case 1: input.SetKey(Keys_[a.Pick % Keys_.Length], false); break;
            // Lets go in just one case of three, so a stick often stays pushed while later acts
            // add other input.
            case 2: if (a.Pick % 3 == 0) input.SetAxis(AxisNames[a.Pick % AxisNames.Length], 0f); break;
            case 3: input.PointerHeld = false; input.PointerUp = true; break;
            case 4:
                // Picks out the finger by the same sum as Begin. The entry is replaced by a
                // changed copy marked Ended, not removed from the list.
                for (int i = 0; i < input.Touches.Count; i++)
                    if (input.Touches[i].fingerId == a.Pick % 3) input.Touches[i] = input.Touches[i] with { phase = TouchPhase.Ended };
                break;
            case 7: input.WindowFocused = true; break;
        }
    }

    /// <summary>Money moves only as the game says: banked once at a ride's end, paid by the menu's rewards, spent on what it unlocks.</summary>
    sealed class MoneyWatch
    {
        /// <summary>
        /// -1 means there has been no look yet, so the first call just records the amount and
        /// judges no change.
        /// </summary>
        int _money = -1, _unlocks;
        string _scene = "";
        bool _banked;

        public string? See(GameHost host)
        {
            int now = SettingsStore.GetInt(Keys.Money);
            string scene = host.ActiveSceneName;
            // Counts the stored keys for unlocked things; leaving off the first letter matches
            // both "Unlocked" and "unlocked".
            int unlocks = SettingsStore.Current.Keys.Count(k => k.Contains("nlocked", StringComparison.Ordinal));
            // Moving to another scene allows the next ride to bank its money once again.
            if (scene != _scene) { _banked = false; _scene = scene; }
            string? wrong = null;
            if (now < 0) wrong = $"money is {now}";
            else if (_money >= 0 && now != _money)
            {
                // On the highway money may change once, after the ride is banked, and by exactly
                // what it earned: going from 500 to 620 needs moneyEarned to be 120. In the city
                // it may rise but not fall, and in the garage a fall needs a new unlocked key in
                // the same step.
                if (scene == LanesplitGame.Desert)
                {
                    var race = Manager.Instance;
                    if (race == null || !race.rideBanked) wrong = $"money went {_money} → {now} in a ride that has not ended";
                    else if (_banked) wrong = $"money went {_money} → {now} after the ride was already banked";
                    else if (now - _money != race.moneyEarned) wrong = $"the ride banked {now - _money} but earned {race.moneyEarned}";
                    _banked = true;
                }
                else if (scene == LanesplitGame.MainMap && now < _money) wrong = $"money fell {_money} → {now} in the city";
                else if (scene == LanesplitGame.Garage && now < _money && unlocks <= _unlocks) wrong = $"money fell {_money} → {now} in the garage with nothing unlocked";
            }
            // Stored after every look, so each call compares with the step before. Calling See
            // less often would merge several changes into one and break the exact sum.
            _money = now;
            _unlocks = unlocks;
            return wrong;
        }
    }

    static string? Check(GameHost host, MoneyWatch money, int frame, int seed, string last)
    {
        string where = $" (seed {seed}, frame {frame}, after {last})";
        // Exceptions come first, as they may be the cause of what the later checks would find. The
        // log search leaves off the first letter to match either case.
        if (host.Engine.ExceptionCount > 0) return $"{host.Engine.ExceptionCount} exceptions: {Log.Recent.LastOrDefault(l => l.Contains("xception"))}" + where;
        if (money.See(host) is string m) return m + where;
        if (BadTransform() is string t) return t + where;
        return null;
    }

    static string? BadTransform()
    {
        // Goes through all loaded scenes from their root objects down and stops at the first bad
        // one.
        for (int s = 0; s < SceneManager.sceneCount; s++)
            foreach (var root in SceneManager.GetSceneAt(s).rootObjects)
                if (Bad(root.transform) is string why) return why;
        return null;

        static string? Bad(Transform t)
        {
            var p = t.position;
            var q = t.rotation;
            // Catches NaN and infinity in any part of the position or rotation. A parent is tested
            // before its children, so the object named is the highest bad one in its branch; the
            // local position helps to tell where the bad number came in.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
                return $"'{t.gameObject.name}' (under '{t.root.gameObject.name}', parent '{t.parent?.gameObject.name}', local {t.localPosition}) is at {p} turned {q}";
            for (int i = 0; i < t.childCount; i++)
                if (Bad(t.GetChild(i)) is string why) return why;
            return null;
        }
    }
}
