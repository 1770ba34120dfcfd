/*
 * Fills the shared hazards list with swinging drones and falling bricks computed from the tick
 * count, then resolves the runner's contacts with them. BuildLegacyHazards only appends, and
 * UpdateLegacyHazards reads what it appended, so building comes first. A contact sets a flag on
 * the anchor roof, which keeps the next build from adding that hazard again.
 */
namespace Tarvel;

// The oldest rules (versions 2 to 4): drones and debris hang over every roof of the runner's
// zone, permanently, until each one is broken by its first contact. The broken flags on the roofs
// are their only memory; their motion is a pure function of the hazard time.
public sealed partial class TarvelRun
{
    void BuildLegacyHazards()
    {
        if (Player.SpringFlight) return;
        int band = ZoneFor(Floor);
        var zone = new ZoneRules(band);
        if (!zone.Drones && !zone.Debris) return;

        int every = balancedCampaign && !specialCampaign && campaignDifficultyBias < 36 ? 4 : 3;
        // Each slowed tick takes back half a tick: 100 ticks with 40 of them slowed give a time of
        // 80.
        double time = (double)Ticks + (double)slowedHazardTicks * -0.5;
        float phase = (float)(time % 15.0 / 15.0);
        int goal = CampaignGoalFloor;
        // With a spacing of 4, roof 5 carries both kinds up to band 6; above that, debris moves to
        // roof 6.
        int debrisRow = band > 6 ? 2 : 1;

        foreach (Platform roof in platforms)
        {
            if (roof.Risky || roof.RecoveryRoof || roof.CampaignResumeRoof) continue;
            if (goal > 0 && roof.Number == goal) continue;
            if (IsCampaignCheckpoint(roof.Number) || ZoneFor(roof.Number) != band) continue;

            if (zone.Drones && !roof.DroneBroken && roof.Number % every == 1)
            {
                // The roof number shifts the angle in radians, so neighbouring drones swing out of
                // step; x stays within 45 to 355.
                double a = time * ((double)zone.Pressure * 0.9 + 1.0) / 36.0 + (double)roof.Number;
                double sn = TarvelMath.Sine(a);
                double cs = TarvelMath.Cosine(a);
                float x = (float)(sn * 155.0 + 200.0);
                hazards.Add(new Hazard(roof, HazardKind.Pigeon, x + 11f, cs < 0.0 ? -1 : 1, x, roof.Y - 24f, 22f, 12f,
                    phase, false, 0f, false, 0f, 0f, false, false, 0f));
            }

            if (zone.Debris && !roof.DebrisBroken && roof.Number % 4 == debrisRow)
            {
                // The drop wraps every 148 units, starting 150 above the roof, so a brick restarts
                // just before reaching it.
                float g = ((zone.Pressure * 3f + 3f) * (float)time + (float)(roof.Number * 19)) % 148f;
                int bx = (roof.Number * 67) % 290 + 55;
                hazards.Add(new Hazard(roof, HazardKind.Brick, (float)bx + 5.5f, 1, (float)bx, (roof.Y - 150f) + g, 11f, 15f,
                    g / 148f, false, 0f, false, 0f, 0f, false, false, 0f));
            }
        }
    }

    void UpdateLegacyHazards()
    {
        // A phased contact is forgotten once the runner is clear of it, so it can hit again later.
        for (int i = phasedHazards.Count - 1; i >= 0; i--)
        {
            var contact = phasedHazards[i];
            if (!TouchesLegacyHazard(contact.Roof, contact.Kind)) phasedHazards.RemoveAt(i);
        }

        // Every touched hazard breaks, even during the cooldown or on the ground, but only the
        // first one can knock the runner.
        int first = -1;
        for (int i = 0; i < hazards.Count; i++)
        {
            Hazard hazard = hazards[i];
            if (!OverlapsHazard(hazard) || rocketThrusting || PhaseThrough(hazard)) continue;
            if (hazard.Kind == HazardKind.Brick) hazard.Anchor.DebrisBroken = true;
            else hazard.Anchor.DroneBroken = true;
            Burst(hazard.X + hazard.W * 0.5f, hazard.Y + hazard.H * 0.5f,
                hazard.Kind == HazardKind.Brick ? BrickColor : DamageColor, 8);
            if (first < 0) first = i;
        }

        Runner player = Player;
        if (first < 0 || hitCooldown > 0 || player.Ground is not null) return;
        Hazard hit = hazards[first];
        hitCooldown = 48;
        // Y grows downward, so a climb becomes a fall of at least 2, while a faster fall is kept.
        player.Vy = Math.Max(2f, player.Vy);
        player.Dash = 10;
        // Pushes away from the hazard's centre; equal centres push right.
        player.Vx = player.X + 12f < hit.X + hit.W * 0.5f ? -7f : 7f;
        PlayObstacleHit(hit.Kind);
        Burst(player.X + 12f, player.Y + 15f, DamageColor, 9);
    }

    bool TouchesLegacyHazard(Platform roof, HazardKind kind)
    {
        foreach (Hazard hazard in hazards)
            if (ReferenceEquals(hazard.Anchor, roof) && hazard.Kind == kind && OverlapsHazard(hazard)) return true;
        return false;
    }
}
