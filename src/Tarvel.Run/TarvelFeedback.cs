namespace Tarvel;

/// <summary>The run events that the shell turns into a synthesised clip and, for some, a haptic pulse.</summary>
public enum TarvelFeedback
{
    Landing = 0,
    WallBounce = 1,
    DashReady = 2,
    Dash = 3,
    ComboTwo = 4,
    ComboFour = 5,
    ComboHigh = 6,
    Jump = 7,
    SpringJump = 8,
    DoubleJump = 9,
    Coin = 10,
    JumpCoin = 11,
    Crystal = 12,
    BrickHit = 13,
    PigeonHit = 14,
    SteamHit = 15,
    SignHit = 16,
    GutterHit = 17,
    HoistHit = 18,
    HatchHit = 19,
    Checkpoint = 20,
    Finish = 21,
    Fall = 22,
    Power = 23,
}
