using System.Collections;

namespace Tarvel.Engine.Tests;

public class RoutinesTests
{
    static IEnumerator Steps(List<string> log, string name, int waits, IEnumerator? inner = null)
    {
        try
        {
            log.Add(name + " start");
            if (inner != null)
                yield return inner;
            for (int i = 0; i < waits; i++)
            {
                yield return null;
                log.Add(name + " " + (i + 1));
            }
        }
        finally
        {
            log.Add(name + " released");
        }
    }

    [Fact]
    public void NestedRoutinesRunInsideTheCallerAndEachFrameAdvancesOneStep()
    {
        var log = new List<string>();
        var routines = new Routines();
        var handle = routines.Start(Steps(log, "outer", 1, Steps(log, "inner", 2)));
        Assert.Equal(["outer start", "inner start"], log);

        routines.Resume();
        Assert.Equal("inner 1", log[^1]);
        // the inner routine's end and the outer routine's next step happen in the same frame
        routines.Resume();
        Assert.Equal(["inner 2", "inner released"], log[^2..]);
        routines.Resume();
        Assert.Equal(["outer 1", "outer released"], log[^2..]);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, routines.Count);
    }

    [Fact]
    public void StoppingRunsEveryReleaseStepInnermostFirst()
    {
        var log = new List<string>();
        var routines = new Routines();
        var handle = routines.Start(Steps(log, "outer", 5, Steps(log, "inner", 5)));
        routines.Resume();
        handle.Stop();
        Assert.Equal(["inner released", "outer released"], log[^2..]);
        Assert.False(handle.IsRunning);
        routines.Resume();
        Assert.Equal("outer released", log[^1]);
    }

    [Fact]
    public void RoutineStartedDuringAPassWaitsForTheNextFrame()
    {
        var log = new List<string>();
        var routines = new Routines();
        IEnumerator Starter()
        {
            yield return null;
            routines.Start(Steps(log, "late", 2));
        }
        routines.Start(Starter());
        routines.Resume();
        Assert.Equal(["late start"], log);
        routines.Resume();
        Assert.Equal(["late start", "late 1"], log);
    }

    [Fact]
    public void RoutineStoppedByAnotherInTheSamePassIsNotAdvanced()
    {
        var log = new List<string>();
        var routines = new Routines();
        Routine? victim = null;
        IEnumerator Killer()
        {
            yield return null;
            victim!.Stop();
        }
        routines.Start(Killer());
        victim = routines.Start(Steps(log, "victim", 3));
        routines.Resume();
        Assert.Equal(["victim start", "victim released"], log);
    }

    [Fact]
    public void RoutineThatStopsItselfEndsAfterItsStep()
    {
        var log = new List<string>();
        var routines = new Routines();
        Routine? self = null;
        IEnumerator Body()
        {
            try
            {
                yield return null;
                self!.Stop();
                log.Add("after stop");
                yield return null;
                log.Add("never");
            }
            finally
            {
                log.Add("released");
            }
        }
        self = routines.Start(Body());
        routines.Resume();
        Assert.Equal(["after stop", "released"], log);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void ThrowingRoutineReleasesAndTheErrorReachesTheCaller()
    {
        var log = new List<string>();
        var routines = new Routines();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("bug");
        }
        routines.Start(Steps(log, "outer", 1, Faulty()));
        Assert.Throws<InvalidOperationException>(routines.Resume);
        Assert.Equal("outer released", log[^1]);
        Assert.Equal(0, routines.Count);
    }

    [Fact]
    public void FailureHandlerTakesTheErrorAndOtherRoutinesGoOn()
    {
        var log = new List<string>();
        var errors = new List<Exception>();
        var routines = new Routines(errors.Add);
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("bug");
        }
        routines.Start(Steps(log, "outer", 1, Faulty()));
        routines.Start(Steps(log, "other", 2));
        routines.Resume();
        routines.Resume();
        Assert.Single(errors);
        Assert.Contains("outer released", log);
        Assert.Equal("other released", log[^1]);
    }
}
