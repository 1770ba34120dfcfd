/*
 * Runs the app against a recording audio backend and follows one music source from the menu into a
 * round, through a host pause and on to shutdown. The stages build on each other, so their order
 * matters.
 */
using Tarvel.Engine.Audio;
using Tarvel.Engine.Input;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>The whole app over the headless audio recorder, with the game's own music files.</summary>
[Collection(LocaleCollection.Name)]
public sealed class TarvelAppAudioTests
{
    [Fact]
    public void MenuAndRoundPlayTheirMusicAndTheRunsSoundsUntilTheAppGoesAway()
    {
        using var h = new AppHarness(catalogue: true, prepare: p => p.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1));
        h.PassStartup();
        var music = h.Platform.Audio.Music;
        Assert.Equal(MusicState.Playing, music.State);
        Assert.EndsWith(Path.Combine("Audio", "TarvelNight.ogg"), music.ClipName);

        h.App.BeginRegularRound(null, null, 18);
        // Ninety frames make 1.5 seconds. Space goes down on frames 0, 30 and 60 and up five
        // frames later, which gives three separate presses.
        for (var frame = 0; frame < 90; frame++)
            h.Step(1f / 60f, frame % 30 == 0 ? [new InputEvent(InputEventKind.KeyDown, Key: Key.Space)]
                : frame % 30 == 5 ? [new InputEvent(InputEventKind.KeyUp, Key: Key.Space)] : []);
        Assert.Equal(View.Playing, h.App.view);
        Assert.EndsWith("TarvelRush01.ogg", music.ClipName);
        Assert.Equal(MusicState.Playing, music.State);
        Assert.Contains("Tarvel Jump", h.Platform.Audio.PlayedOneShots.Select(c => c.Name));

        h.Host.SetPaused(true);
        Assert.Equal(MusicState.Paused, music.State);
        // Counted after the pause has begun, so an equal count below shows that feedback requested
        // while paused plays nothing.
        var played = h.Platform.Audio.PlayedOneShots.Count;
        h.App.audio.Feedback(TarvelFeedback.Coin);
        Assert.Equal(played, h.Platform.Audio.PlayedOneShots.Count);
        h.Host.SetPaused(false);
        Assert.Equal(MusicState.Playing, music.State);
        Assert.EndsWith("TarvelRush01.ogg", music.ClipName);

        h.Host.Stop();
        Assert.False(music.HasClip);
        Assert.All(h.Platform.Audio.PlayedOneShots, clip => Assert.True(clip.Released));
    }
}
