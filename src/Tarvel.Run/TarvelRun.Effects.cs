namespace Tarvel;

public sealed partial class TarvelRun
{
    // ---- filled in with coins, tricks, combo and the run effects ------------------------------

    void UpdateEffects()
    {
    }

    void RecordDashTrace()
    {
    }

    void CollectCoins(float fromX, float fromY)
    {
    }

    void AddTrick(string label, int basePoints, int startingMultiplier, bool breaksCombo)
    {
    }

    void AdvanceFloor(int number)
    {
        // The least the chase and the rest of the tick need until the floor rules land here.
        Floor = number;
        TrackCampaignFloor(number);
    }

    void AddImpact(TarvelFeedback kind, float x, float y, int direction, float strength)
    {
        RaiseFeedback(kind);
    }

    void AddPopup(float x, float y, string text, int life, Color color, PopupKind kind, int points, int scoreTier)
    {
    }

    void AddScorePopup(int points, int tier)
    {
    }

    void Burst(float x, float y, Color color, int count, float maxLife = float.PositiveInfinity)
    {
    }
}
