namespace Tarvel;

/// <summary>One tick's latched input, as the round hands it to the encoder.</summary>
readonly record struct TickInput(int Direction, bool Held, bool Pressed, bool Dash, bool Power, bool OneFinger,
    bool DoubleTap, bool Clear);

/// <summary>
/// A scripted player that reads only the run and a fixed number stream: it climbs toward the next
/// roof, with stray presses, double taps, dashes, power presses, cleared inputs, one-finger
/// stretches and steering noise, so that every frame bit and most tick rules come up. It only
/// asks for what the round's tape can carry (the round would not offer the rest). Until the
/// dawdle tick it stays low, pacing the street and hopping onto the first roofs, never so high
/// that the camera follows: the chase never starts, so a round lasts as long as the test wants
/// before it climbs.
/// </summary>
sealed class TapePilot(uint seed, bool regularLayout, int dawdleUntil = 0)
{
    uint noise = seed * 2654435761u + 1;
    int oneFingerUntil;
    bool oneFinger;

    uint Next() => noise = unchecked(noise * 1103515245u + 12345u);

    public TickInput Decide(TarvelRun run)
    {
        var player = run.Player;
        float feet = player.Y + 30f;
        TarvelRun.Platform? target = null;
        foreach (var roof in run.Platforms)
        {
            if (roof.Crumbled || roof.Y >= feet - 4f) continue;
            // The next roof up, and a risky side roof now and then for the trick.
            if (target is null || roof.Y > target.Y || (roof.Y == target.Y && roof.Risky && noise % 4 == 0)) target = roof;
        }

        bool dawdling = run.Ticks < dawdleUntil;
        if (dawdling) target = null;
        int direction = 0;
        if (dawdling)
        {
            // Walk off any roof back to the street, and pace the street short of the walls.
            var ground = player.Ground;
            if (ground is not null && ground.Number > 0)
                direction = player.X + 12f < ground.X + ground.W * 0.5f ? -1 : 1;
            else
                direction = player.X < 60f ? 1 : player.X > 316f ? -1 : player.Vx >= 0f ? 1 : -1;
        }
        else if (target is not null)
        {
            float dx = target.X + target.W * 0.5f - (player.X + 12f);
            direction = dx > 8f ? 1 : dx < -8f ? -1 : 0;
        }

        uint r = Next() >> 12;
        if (!dawdling && r % 41 == 0) direction = -direction;
        if (!dawdling && r % 67 == 1) direction = (int)(r % 3) - 1;

        if (run.Ticks >= oneFingerUntil)
        {
            oneFinger = r % 7 == 0;
            oneFingerUntil = run.Ticks + 60 + (int)(r % 400);
        }

        bool extendedAllowed = regularLayout || run.CampaignDoubleJumpEnabled;
        bool powerAllowed = regularLayout || (run.CampaignPowerAllowed && run.EquippedPower != TarvelPower.None);
        bool falling = player.Ground is null && player.Vy > 3f;
        bool pressed = r % 37 == 0 || (falling && r % 13 == 0) || (player.Wall != 0 && r % 3 == 0);
        bool doubleTap = extendedAllowed && pressed && r % 2 == 0;
        bool clear = extendedAllowed && r % 211 == 0;
        bool dash = (run.Charge >= TarvelRun.DashCapacity && falling && r % 5 == 0) || r % 301 == 0;
        bool power = powerAllowed && r % 509 == 0;
        bool held = player.Ground is not null && r % 6 != 0;
        if (dawdling)
        {
            // A jump from the street only where no roof above the first is within reach sideways.
            bool onStreet = player.Ground is not null && player.Ground.Number == 0;
            foreach (var roof in run.Platforms)
                if (roof.Number >= 2 && roof.X - 80f < player.X + 24f && player.X < roof.X + roof.W + 80f) onStreet = false;
            held = onStreet && r % 97 == 0;
            pressed = onStreet && r % 89 == 0;
            dash = false;
            power = false;
        }
        return new TickInput(direction, held, pressed, dash, power, oneFinger, doubleTap, clear);
    }
}
