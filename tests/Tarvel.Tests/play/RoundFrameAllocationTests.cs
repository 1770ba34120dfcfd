using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>A round's frames make no garbage from the first one on: no sound made on its first use, no tape growing.</summary>
[Collection(LocaleCollection.Name)]
public sealed class RoundFrameAllocationTests
{
    static AppHarness StartRankedRound(bool daily = false)
    {
        var app = BeginRound("pl", daily ? "daily" : "climb");
        app.Step();
        return app;
    }

    // the runtime may allocate a few bytes of its own on a busy machine; one tape growth or one made sound is far more
    const long RuntimeNoise = 256;

    // below one label style (about 200 B), the least a first use makes
    const long FirstUseNoise = 64;

    /// <summary>A round of the mode started from Home, in the language with its catalogue, its first frame not yet made.</summary>
    static AppHarness BeginRound(string language, string mode)
    {
        var app = new AppHarness(language, catalogue: true, prepare: p =>
        {
            p.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
            p.Preferences.SetInt(TarvelRoundScreen.ControlIntroPreferenceKey, 1);
        });
        app.Platform.Gui.Recording = false;
        app.Platform.Graphics.Recording = false;
        app.Platform.Audio.Recording = false;
        app.Platform.Network.Reachable = false;
        app.PassStartup();
        var a = app.App;
        switch (mode)
        {
            case "campaign":
                a.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]);
                break;
            case "online":
                a.BeginOnlineRound(a.todayDate, TarvelOnline.CurrentRulesVersion);
                break;
            default:
                bool daily = mode == "daily";
                if (daily)
                    a.SwitchMode();
                a.BeginRegularRound(null, daily ? a.todayDate : null, TarvelReplay.EndlessRulesVersion);
                break;
        }
        Assert.Equal(View.Playing, a.view);
        return app;
    }

    static long Allocated(AppHarness app, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < frames; frame++) app.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Label styles, the count templates, the feedback pictures and the renderer's hooks are made as
    // the round starts; a translated header shrinks its texts into sizes Home never drew.
    [Theory]
    [InlineData("pl", "climb")]
    [InlineData("en", "daily")]
    [InlineData("de", "campaign")]
    [InlineData("ru", "online")]
    public void ARoundsFirstFramesMakeNothing(string language, string mode)
    {
        using var app = BeginRound(language, mode);
        long allocated = Allocated(app, 30);
        Assert.Equal(View.Playing, app.App.view);
        Assert.True(allocated < FirstUseNoise, $"{allocated} B over the first frames of a {mode} round in {language}");
    }

    // A notice's badge not loaded before the round is read into the round's one badge texture, and
    // its name was fitted as the round began: showing it mid-round makes nothing.
    [Theory]
    [InlineData("pl")]
    [InlineData("es")]
    public void AnAchievementNoticeMidRoundShowsItsBadgeWithoutGarbage(string language)
    {
        using var app = BeginRound(language, "climb");
        var notices = app.App.AchievementNotices;
        var badges = TarvelAchievements.ByKind;
        app.Step();
        long allocated = 0;
        // two notices in a row: the second badge is read over the first
        foreach (var item in new[] { badges[3], badges[^1] })
        {
            // the shown notice's time runs out before the next
            if (notices.achievementNotice is not null)
                allocated += Allocated(app, (int)(TarvelAchievementNotices.RunNoticeSeconds * 60f));
            long before = GC.GetAllocatedBytesForCurrentThread();
            notices.QueueAchievementNotice(item);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += Allocated(app, 20);
            Assert.Same(item, notices.achievementNotice);
        }
        Assert.True(allocated < FirstUseNoise, $"{allocated} B for two notices");

        // the notice draws the badge through the round's texture, read from the badge's file
        app.Platform.Gui.Recording = true;
        app.Step();
        var badge = Assert.Single(app.Platform.Gui.DrawCalls, c => c.Texture?.Name == "round badge");
        Assert.Equal((TarvelApp.BadgeSize, TarvelApp.BadgeSize), (badge.Texture!.Width, badge.Texture.Height));
        Assert.False(badge.Texture.RowsBottomUp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTapeOfARankedRoundAndTheDailyGhostsPathNeverGrowInItsFrames(bool daily)
    {
        using var app = StartRankedRound(daily);
        // the round's first second is left out: there the process may still meet work of its own
        // for the first time (culture data, first formatting), which says nothing of the tape; its
        // growth, doubling as it fills, would still fall several times in the frames counted
        for (int frame = 0; frame < 60; frame++) app.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 700; frame++) app.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(View.Playing, app.App.view);
        Assert.True(app.App.onlineReplay.Length > 1000, $"a tape of {app.App.onlineReplay.Length} letters");
        if (daily)
            Assert.True(app.App.ghostRecording!.samples.Count > 100, $"a path of {app.App.ghostRecording.samples.Count} samples");
        Assert.True(allocated < RuntimeNoise, $"{allocated} B over the round's frames");
    }

    [Fact]
    public void EveryRunEventsSoundAndToneIsMadeBeforeTheRoundsFrames()
    {
        using var app = StartRankedRound();
        long allocated = 0;
        foreach (TarvelFeedback kind in Enum.GetValues<TarvelFeedback>())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            app.App.audio.Feedback(kind);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        foreach (var (frequency, duration) in TarvelRun.Tones)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            app.App.audio.Tone(frequency, duration);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(allocated < RuntimeNoise, $"{allocated} B for the sounds and tones of the run's events");
    }

    [Fact]
    public void CountsThatChangeEveryFrameAreDrawnAndCoinsSavedWithoutGarbage()
    {
        using var app = StartRankedRound();
        var run = app.App.run;
        // points and charge move, a coin is picked up and saved with the shop record, each frame
        void Frames(int count)
        {
            for (int frame = 0; frame < count; frame++)
            {
                run.Points += 13;
                run.Charge = (run.Charge + 1) % 3;
                app.App.profile.EarnCoin();
                app.Step();
            }
        }
        Frames(60);
        long fewest = long.MaxValue;
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(100);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(View.Playing, app.App.view);
        Assert.True(run.Points > 2000, $"{run.Points} points");
        Assert.Equal(TarvelOnline.WriteJson(app.App.profile.CaptureShop()), app.Platform.Preferences.GetString(TarvelProfile.ShopKey));
        Assert.Equal(0, fewest);
    }
}
