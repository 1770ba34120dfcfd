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
        var zone = new ZoneRules(ZoneFor(Floor));
        if (zone.Wind && player.Ground is null && !player.SpringFlight)
        {
            double argument = ((double)zone.Pressure * 0.5 + 1.0) * (double)Ticks / 43.0;
            push = (zone.Pressure * 1.25f + 1.4f) * (float)TarvelMath.Sine(argument);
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
}
