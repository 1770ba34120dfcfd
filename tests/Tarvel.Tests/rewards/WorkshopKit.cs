using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>The whole app with the workshop open on a tab, pressed where its texts are drawn.</summary>
sealed class WorkshopKit : IDisposable
{
    public readonly AppHarness Harness;

    public WorkshopKit(int coins = 0, int crystals = 0, View from = View.Home,
        WorkshopTab tab = WorkshopTab.Upgrades, string language = "pl", TarvelAppOptions? options = null)
    {
        Harness = new AppHarness(language, catalogue: true, options: options);
        Harness.PassStartup();
        if (coins > 0) Assert.True(App.profile.ClaimReward("test:funds", coins, crystals));
        if (from == View.Paused)
        {
            App.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
            App.SetPaused(true);
        }
        Assert.Equal(from, App.view);
        App.OpenPage(View.Shop);
        App.ShopScreen.SelectWorkshopTab(tab);
        Step();
    }

    public TarvelApp App => Harness.App;
    public TarvelProfile Profile => App.profile;
    public PreferenceStore Store => Harness.Platform.Preferences;

    public void Step(float seconds = 1f / 60f, params InputEvent[] events) => Harness.Step(seconds, events);

    /// <summary>Texts drawn by the last repaint.</summary>
    public List<string> Texts() => Harness.Platform.Gui.DrawCalls
        .Where(c => c.Kind == GuiDrawKind.Label && c.Text != null).Select(c => c.Text!).ToList();

    public GuiDrawCall Label(string text, int occurrence = 0) =>
        Harness.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label && c.Text == text).ElementAt(occurrence);

    /// <summary>Presses and releases over the middle of a drawn text (window pixels), a frame each.</summary>
    public void PressText(string text, int occurrence = 0)
    {
        var r = Label(text, occurrence).Rect;
        PressWindow(r.CenterX, r.CenterY);
    }

    /// <summary>Presses and releases at a canvas point.</summary>
    public void Press(float x, float y) => PressWindow(App.originX + x * App.scale, App.originY + y * App.scale);

    void PressWindow(float px, float py)
    {
        Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, px, py, 0));
        Step(1f / 60f, new InputEvent(InputEventKind.PointerUp, px, py, 0));
        Step();
    }

    public int Played(string clip) => Harness.Platform.Audio.PlayedOneShots.Count(c => c.Name == clip);
    public int Reveals => Played("Tarvel Package Reveal");
    public int Clicks => Played("Tarvel Button Click");
    public int Tones => Played("Tarvel tone");

    /// <summary>The top of the tab content, as the frame lays it out.</summary>
    public float ContentTop
    {
        get
        {
            float r = App.ShopScreen.WorkshopSpace(), b = 33f + 6f * r, tabY = b + 5f + 47f + 8f * r;
            return tabY + 36f + 8f * r + 7f + 4f * r;
        }
    }

    /// <summary>The profile as the next start of the game reads it from what was committed.</summary>
    public TarvelProfile Reloaded()
    {
        Assert.Equal(0, Store.PendingCount);
        return new TarvelProfile(new PreferenceStore(Store.Backend));
    }

    /// <summary>A copy of the profile over a copy of the store, to see what one profile call does without touching this one.</summary>
    public TarvelProfile Twin()
    {
        var store = new PreferenceStore();
        store.Restore(Store.TakeSnapshot());
        return new TarvelProfile(store);
    }

    public void Dispose() => Harness.Dispose();
}
