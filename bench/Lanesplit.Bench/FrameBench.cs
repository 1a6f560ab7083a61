/*
 * Measures the cost of one engine frame over a scene of 1,000 objects with one small behaviour
 * each. Setup builds the host and runs it past its first frames, and Frame then steps that same
 * host, so the scene's state carries on from call to call until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanesplit.Platform;

namespace Lanesplit.Bench;

/// <summary>One headless frame of a scene holding a thousand live behaviours (moving props, timers).</summary>
[MemoryDiagnoser]
public class FrameBench
{
    sealed class Spinner : Behaviour
    {
        float _angle;
        public override void Update()
        {
            _angle += 90f * Time.deltaTime;
            transform.localRotation = GameMath.EulerRotation(0f, _angle, 0f);
        }
    }

    sealed class Drifter : Behaviour
    {
        public override void FixedUpdate() => transform.localPosition += new Vector3(-0.1f, 0f, 0f);
        public override void LateUpdate()
        {
            // At 0.1 a fixed step this comes round after about 36,000 steps, which keeps positions
            // bounded however long the benchmark runs.
            if (transform.localPosition.X < -3600f) transform.localPosition += new Vector3(3600f, 0f, 0f);
        }
    }

    sealed class Ticker : Behaviour
    {
        public int Ticks;
        public override void Start() => InvokeRepeating(Tick, 0.5f, 0.5f);
        void Tick() => Ticks++;
    }

    GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Bench" });
        SceneManager.Register("Bench", 0, _ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = new GameObject($"prop{i}");
                // The remainder spreads the kinds evenly: 334 Spinners (i = 0, 3 … 999), 333
                // Drifters and 333 Tickers.
                switch (i % 3)
                {
                    case 0: go.AddComponent<Spinner>(); break;
                    case 1: go.AddComponent<Drifter>(); break;
                    default: go.AddComponent<Ticker>(); break;
                }
            }
        });
        _host.RunFrames(120); // warm up: starts, first timed calls
    }

    [Benchmark]
    public void Frame() => _host.Step(GameHost.HeadlessFrame);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
