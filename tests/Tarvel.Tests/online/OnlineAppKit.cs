using System.Collections;
using Tarvel.Online;

namespace Tarvel.Tests;

/// <summary>A whole app whose online client talks to a <see cref="FakeService"/>.</summary>
public sealed class OnlineApp : IDisposable
{
    public readonly AppHarness Harness;
    public readonly FakeService Service = new();
    public TarvelApp App => Harness.App;

    public OnlineApp(string? playerName = "Zimble")
    {
        Harness = new AppHarness(playerName: playerName);
        Harness.PassStartup();
        // the service becomes known after an offline start: with it from the start, the app would
        // register the stored profile on its own before the test's first step
        App.onlineClient = OnlineTestKit.Client(Service, Harness.Platform.Preferences, Harness.Platform.Protected);
    }

    public TarvelOnline Online => App.onlineClient!;

    /// <summary>An app holding the test player, its name and skin the profile's, so no update goes out first.</summary>
    public static OnlineApp Signed(string? playerName = "Zimble")
    {
        var app = new OnlineApp(playerName);
        var player = OnlineTestKit.Player();
        player.name = app.App.profile.PlayerName;
        player.skinId = app.App.profile.EquippedSkin.Id;
        app.Online.SavePlayer(player, false);
        return app;
    }

    /// <summary>Frames until the condition holds (a real millisecond between frames, for the HTTP client's threads).</summary>
    public void StepUntil(Func<bool> condition, int limit = 3000)
    {
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < limit, "the condition never held");
            Thread.Sleep(1);
            Harness.Step();
        }
    }

    /// <summary>Frames until the slot is free and no routine runs.</summary>
    public void Settle() => StepUntil(() => !App.onlineBusy && App.routines.Count == 0);

    /// <summary>An operation that holds the slot until the test lets it go.</summary>
    public static IEnumerator Hold(Func<bool> released)
    {
        while (!released())
            yield return null;
    }

    public void Dispose() => Harness.Dispose();
}
