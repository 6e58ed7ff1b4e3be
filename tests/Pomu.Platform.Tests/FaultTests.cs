/*
 * Throws from game code at several points of the frame loop and checks how far the damage spreads.
 * With FailOnFault off, the host collects each exception in Faults, writes it to the trace and
 * carries on with the other components. Left at its default, the same fault makes Step throw a
 * GameFaultException. The last test lets the trace's own writer fail, which must end in a single
 * warning and not in a game fault.
 */
using System.Collections;
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

public class FaultTests
{
    /// <summary>
    /// Fails in three places that the engine calls separately: the frame handler, a timed call and
    /// a coroutine resumed after a wait. The messages differ so that each can be found among the
    /// reported faults.
    /// </summary>
    private sealed class Faulty : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            Updates++;
            throw new InvalidOperationException("broken frame handler");
        }
        public void Boom() => throw new InvalidOperationException("broken timed call");
        public IEnumerator Steps()
        {
            yield return Wait.Seconds(0.05f);
            throw new InvalidOperationException("broken sequence step");
        }
    }

    private sealed class Healthy : Component
    {
        public int Updates, Calls;
        protected internal override void Update() => Updates++;
        public void Call() => Calls++;
    }

    [Fact]
    public void One_faulty_component_is_reported_and_the_rest_of_the_frame_goes_on()
    {
        Faulty? faulty = null;
        Healthy? healthy = null;
        GameObject? mover = null;
        using var host = Hosts.WithScene(() =>
        {
            faulty = new GameObject("faulty").AddComponent<Faulty>();
            healthy = new GameObject("healthy").AddComponent<Healthy>();
            mover = new GameObject("mover");
        }, new HeadlessOptions { ResourcesRoot = Path.GetTempPath(), FailOnFault = false });
        faulty!.Invoke(faulty.Boom, 0.01f);
        faulty.StartCoroutine(faulty.Steps());
        healthy!.Invoke(healthy.Call, 0.02f);
        Tweens.MoveTo(mover!, Vector3.One, 0.03f, new TweenOptions { OnComplete = () => throw new InvalidOperationException("broken completion") });
        // Ten frames must reach past 0.05 s, the longest wait set up above, or the coroutine would
        // never get to its throw.
        host.Step(10);
        // A handler that throws is called again on the next frame; its component isn't switched
        // off.
        Assert.Equal(10, faulty.Updates);
        Assert.Equal(10, healthy.Updates);
        Assert.Equal(1, healthy.Calls);
        // Update adds a fault on each frame, so repeated messages are folded before looking for
        // the four different ones.
        var messages = host.Faults.Select(f => f.ex.Message).Distinct().ToList();
        Assert.Contains("broken frame handler", messages);
        Assert.Contains("broken timed call", messages);
        Assert.Contains("broken sequence step", messages);
        Assert.Contains("broken completion", messages);
        Assert.Contains(host.TraceSink.Lines, l => l.Contains("\"event\":\"fault\"") && l.Contains("broken timed call"));
    }

    [Fact]
    public void The_test_host_turns_a_fault_into_a_failure_by_default()
    {
        using var host = Hosts.WithScene(() => new GameObject("faulty").AddComponent<Faulty>());
        var ex = Assert.Throws<GameFaultException>(() => host.Step());
        Assert.Contains("broken frame handler", ex.Message);
        // The match is case-sensitive, so the object's name "faulty" satisfies it and the type
        // name Faulty doesn't.
        Assert.Contains("faulty", ex.Faults[0].where);
    }

    /// <summary>A writer on a full disk: every write and flush fails as the file system would say.</summary>
    private sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// TextWriter's string and array overloads end up in this one by default, so overriding it
        /// alone makes writing text fail.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_trace_that_cannot_be_written_warns_once_and_stops_while_the_game_goes_on()
    {
        Healthy? healthy = null;
        // FailOnFault keeps its default here, so a write error that escaped as a game fault would
        // make Step throw and fail the test.
        using var host = Hosts.WithScene(() => healthy = new GameObject("healthy").AddComponent<Healthy>(),
            new HeadlessOptions { ResourcesRoot = Path.GetTempPath() });
        var warnings = new List<string>();
        using var trace = new WriterTrace(new FullDisk(), () => host.GameTime, warnings.Add);
        host.Runtime.Trace = trace;
        // Goes on logging after the first failure, which gives a second warning the chance to
        // appear if the trace hadn't stopped.
        healthy!.InvokeRepeating(() => Log.Write("tick"), 0f, 0.05f);
        host.Step(20);
        Assert.Equal(20, healthy.Updates);
        Assert.True(trace.Failed);
        Assert.Contains("No space left on device", Assert.Single(warnings));
    }
}
