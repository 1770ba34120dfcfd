using Tarvel.Testing;

namespace Tarvel;

// Swinging roofs nobody looks at are left to the swing clock and caught up when read, and the
// quiet roofs a campaign stores below the screen are not visited at all. A run that moves every
// roof on every tick and a run left to the clock, read only now and then, must hold the same state
// bit for bit whenever they are read: through stored campaign roofs, resumes on them, a landing
// on one, and the powers that slow or widen the roofs.
public class SwingClockTests
{
    [Theory]
    [InlineData("camp50-500", TarvelPower.None, "")]
    [InlineData("camp50-500", TarvelPower.None, "resume")]
    [InlineData("camp50-500", TarvelPower.None, "land on stored")]
    [InlineData("camp50-500", TarvelPower.TimeStop, "slow over stored")]
    [InlineData("camp50-500", TarvelPower.WideRoofs, "widen over stored")]
    [InlineData("camp50-500", TarvelPower.TimeStop, "resume")]
    [InlineData("ranked", TarvelPower.TimeStop, "")]
    [InlineData("ranked", TarvelPower.WideRoofs, "")]
    public void RoofsLeftToTheClockReadAsIfMovedEveryTick(string name, TarvelPower power, string twist)
    {
        bool resume = twist == "resume", landOnStored = twist == "land on stored", briefly = twist.EndsWith("over stored");
        var tape = HeavyTapes.Named(name);
        string text = tape.Text;
        var eager = new TarvelRun { movesEveryRoof = true };
        var clocked = new TarvelRun();
        var runs = new[] { eager, clocked };
        int activations = 0, resumes = 0, left = 0, storedLandings = 0;
        foreach (var run in runs)
        {
            tape.Reset(run);
            run.SetPower(power);
            run.Begin();
        }

        int index = 0;
        for (int tick = 0; tick < 12000 && index < text.Length; tick++)
        {
            int before = index;
            foreach (var run in runs)
            {
                index = before;
                // in a campaign the power waits for the first checkpoint, so it acts over stored roofs
                if (power != TarvelPower.None && !briefly && tick % 600 == 300 && (!resume || tick > 4000) && run.ActivatePower()
                    && run == eager) activations++;
                if (landOnStored && tick > 4000 && tick < 7000 && DropOntoStoredRoof(run) && run == eager) storedLandings++;
                if (briefly && tick == 3000)
                {
                    // a few ticks of the power while the campaign stores swinging roofs below the screen
                    Assert.True(run.storedRoofs > 20);
                    run.powerEndTick = run.Ticks + 4;
                    if (run == eager) activations++;
                }
                if (tape.TwoLetters) TarvelReplay.StepRegular(run, text, ref index);
                else TarvelReplay.Step(run, text[index++]);
                // a stop half-way and every fall after it go back to the checkpoint, over the roofs stored below
                if (resume && tick == 4000) run.StopCampaignRun();
                if (resume && run.CanResumeCampaignCheckpoint && run.Ticks < 7000 && run.ResumeCampaign(false) && run == eager)
                    resumes++;
            }
            foreach (var roof in clocked.platforms) if (roof.swingSince >= 0) left++;
            if (tick % 41 == 0 || !eager.Running)
                Assert.True(RunStateHash.Of(eager) == RunStateHash.Of(clocked), $"{name}: the runs part by tick {tick}");
            if (!eager.Running && !(landOnStored && eager.CanResumeCampaignCheckpoint && eager.ResumeCampaign(false) & clocked.ResumeCampaign(false)))
                break;
        }

        Assert.Equal(RunStateHash.Of(eager), RunStateHash.Of(clocked));
        Assert.True(left > 0, "no roof was left to the clock");
        if (power != TarvelPower.None) Assert.True(activations > 0, "the power never went off");
        if (resume) Assert.True(resumes > 0, "the run never resumed");
        if (landOnStored) Assert.True(storedLandings > 0, "the runner never came down on a stored roof");
    }

    // Puts the runner just above the newest stored swinging or crumbling roof, falling onto it.
    static bool DropOntoStoredRoof(TarvelRun run)
    {
        for (int i = run.storedRoofs - 1; i >= 0; i--)
        {
            TarvelRun.Platform roof = run.platforms[i];
            if (roof.Crumbled || !(roof.Travel > 0f || roof.Crumble) || roof.Y + run.Camera > 576f) continue;
            var player = run.Player;
            player.Ground = null;
            player.X = roof.X + roof.W * 0.5f - 12f;
            player.Y = roof.Y - 31f;
            player.Vx = 0f;
            player.Vy = 1f;
            return true;
        }
        return false;
    }
}
