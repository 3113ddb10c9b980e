using Waketrail.Engine.Physics2D;

namespace Waketrail.Game.Tests.Zones;

/// <summary>Small helpers the zone tests share: entering a zone and putting the player somewhere on its floor.</summary>
internal static class ZoneRig
{
    /// <summary>Enters the zone as --scene does and returns its player.</summary>
    public static GameObject Enter(GameTestWorld t, string zone)
    {
        t.EnterZone(zone);
        return GameObject.FindWithTag("Player")!;
    }

    /// <summary>Puts the player standing at x (its middle at y), at rest.</summary>
    public static void Teleport(GameObject player, float x, float y = 0.62f)
    {
        player.Transform.Position = new Vector3(x, y, 0);
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Degrees(float angle)
    {
        angle %= 360f;
        if (angle > 180f) angle -= 360f;
        if (angle <= -180f) angle += 360f;
        return angle;
    }
}
