namespace Tarvel.Engine.Tests;

/// <summary>An app that writes down every call it gets, and can run a hook after each frame.</summary>
public sealed class RecordingApp : IHostApp
{
    public readonly List<string> Calls = new();
    public Platform? Platform;
    public Action<RecordingApp>? OnCreate;
    public Action<RecordingApp>? OnFrame;
    public Action<RecordingApp>? OnAfterFrame;
    public readonly List<(float Delta, double Realtime, int Width, int Height, int Events)> Frames = new();

    public void Create(Platform platform)
    {
        Platform = platform;
        Calls.Add("Create");
        OnCreate?.Invoke(this);
    }

    public void BeforeFirstFrame() => Calls.Add("BeforeFirstFrame");

    public void Frame()
    {
        Calls.Add("Frame");
        var p = Platform!;
        Frames.Add((p.Clock.UnscaledDeltaTime, p.Clock.RealtimeSinceStartup, p.Screen.Width, p.Screen.Height, p.Input.Events.Count));
        OnFrame?.Invoke(this);
    }

    public void GuiEvent() => Calls.Add("GuiEvent");

    public void AfterFrame()
    {
        Calls.Add("AfterFrame");
        OnAfterFrame?.Invoke(this);
    }

    public void Paused(bool paused) => Calls.Add($"Paused({paused})");
    public void Focus(bool focused) => Calls.Add($"Focus({focused})");
    public void Destroy() => Calls.Add("Destroy");

    /// <summary>
    /// Checks the documented order: Create, BeforeFirstFrame, then frames of Frame, at least the
    /// layout and repaint passes, AfterFrame; Destroy last and once. Focus and pause calls may
    /// come between frames only.
    /// </summary>
    public int AssertLifecycle()
    {
        var calls = Calls;
        Assert.True(calls.Count >= 3, string.Join(", ", calls));
        Assert.Equal(["Create", "BeforeFirstFrame"], calls.Take(2));
        Assert.Equal("Destroy", calls[^1]);
        Assert.Equal(1, calls.Count(c => c == "Destroy"));
        int frames = 0;
        for (int i = 2; i < calls.Count - 1;)
        {
            if (calls[i].StartsWith("Focus", StringComparison.Ordinal) || calls[i].StartsWith("Paused", StringComparison.Ordinal))
            {
                i++;
                continue;
            }
            Assert.True(calls[i] == "Frame", $"call {i} is {calls[i]}: {string.Join(", ", calls)}");
            int passes = 0;
            for (i++; i < calls.Count && calls[i] == "GuiEvent"; i++)
                passes++;
            Assert.True(passes >= 2, $"frame {frames} had {passes} GUI passes");
            Assert.True(calls[i] == "AfterFrame", $"call {i} is {calls[i]}");
            i++;
            frames++;
        }
        return frames;
    }
}
