namespace Tarvel;

public sealed partial class TarvelRun
{
    /// <summary>
    /// One tick of horizontal motion: knock-back decay or steering (slippery on ice), the wind of
    /// the current zone, and the side walls.
    /// </summary>
    void MovePlayerHorizontally(int direction)
    {
        Runner player = Player;
        if (player.Dash >= 1)
        {
            player.Dash -= 1;
            if (direction == 0 || direction == Sign(player.Vx))
            {
                player.Vx *= 0.986f;
            }
            else
            {
                player.Vx *= 0.8f;
                if (Math.Abs(player.Vx) < 4f) player.Dash = 0;
            }
        }
        else
        {
            float u = upgradePower[SpeedLevel];
            bool icy = player.Ground is not null && player.Ground.Ice;
            if (direction != 0)
            {
                player.Vx = ((u * 0.055f + 1f) * (icy ? 0.34f : 0.55f)) * (float)direction + player.Vx;
                float limit = RunSpeedLimit(u);
                player.Vx = Clamp(player.Vx, -limit, limit);
            }
            else
            {
                player.Vx *= icy ? 0.965f : 0.82f;
            }
        }

        float push = 0f;
        if (Floor != windFloor)
        {
            int band = ZoneFor(Floor);
            if (band != windBand) SetWindBand(band);
            windFloor = Floor;
        }
        if (windBlows && player.Ground is null && !player.SpringFlight)
        {
            double argument = windPace * (double)Ticks / 43.0;
            push = windStrength * (float)TarvelMath.Sine(argument);
        }

        float x = push + (player.X + player.Vx);
        int side;
        if (x <= 0f)
        {
            player.X = 0f;
            side = 1;
        }
        else if (x >= Width - PlayerWidth)
        {
            player.X = Width - PlayerWidth;
            side = -1;
        }
        else
        {
            player.X = x;
            player.Wall = 0;
            return;
        }
        player.Vx = 0f;
        player.Wall = side == player.ReleasedWall ? 0 : side;
        player.Dash = 0;
    }

    // The wind of the last zone band the runner was in: the band's rules and the factors taken
    // from its pressure, each computed as the tick above computes it, so they are the same values.
    // The band is looked up again only when the floor changes (the floor's band is fixed by the
    // reset); a reset and new rules forget the floor.
    int windFloor = int.MinValue;
    int windBand = int.MinValue;
    bool windBlows;
    double windPace;
    float windStrength;

    void SetWindBand(int band)
    {
        var zone = new ZoneRules(band);
        windBand = band;
        windBlows = zone.Wind;
        windPace = (double)zone.Pressure * 0.5 + 1.0;
        windStrength = zone.Pressure * 1.25f + 1.4f;
    }
}
