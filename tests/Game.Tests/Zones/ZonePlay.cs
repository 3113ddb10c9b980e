using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Engine.Rendering;
using Waketrail.Game.Characters;

namespace Waketrail.Game.Tests.Zones;

/// <summary>Plays a shipped zone headless: enter it, move the player, tap and drag through the zone's own camera.</summary>
internal sealed class ZonePlay : IDisposable
{
    public readonly GameTestWorld T = GameTestWorld.OverShippedContent();
    public GameObject Player = null!;

    public ZonePlay Enter(string zone, int storedCheckPoint = 0)
    {
        if (storedCheckPoint != 0)
        {
            T.World.Preferences.SetInt(User.LEVELKEY, int.Parse(zone[4..]));
            T.World.Preferences.SetInt(User.TRIGGERKEY, storedCheckPoint);
        }
        Player = ZoneRig.Enter(T, zone);
        return this;
    }

    public Character PlayerCharacter => Player.GetComponent<Character>()!;

    /// <summary>An object of the entered zone by its path from a root, switched off or not.</summary>
    public static GameObject Find(string path)
    {
        var parts = path.Split('/');
        var zone = QVMain.CurScene is { } scene ? World.Current.Scenes.GetSceneByName(scene.TypeName) : null;
        var go = zone?.GetRootGameObjects().FirstOrDefault(o => o.Name == parts[0])
            ?? throw new Xunit.Sdk.XunitException($"no object \"{parts[0]}\"");
        foreach (var part in parts.Skip(1))
            go = go.Transform.Find(part)?.GameObject ?? throw new Xunit.Sdk.XunitException($"no object \"{path}\"");
        return go;
    }

    public static T Get<T>(string path) where T : Component => Find(path).GetComponent<T>()!;

    public void Seconds(float s) => T.Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (condition()) return true;
            T.Frames(1);
        }
        return condition();
    }

    /// <summary>Puts the player at a point (its middle) standing still, and lets the contacts happen.</summary>
    public void Teleport(float x, float y, int frames = 5)
    {
        ZoneRig.Teleport(Player, x, y);
        T.Frames(frames);
    }

    public void Hold(Key key, float seconds)
    {
        T.World.Input.SetKey(key, true);
        Seconds(seconds);
        T.World.Input.SetKey(key, false);
        T.Frames(1);
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Waketrail.Engine.Rendering.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A click on a world point, through the zone's camera as it stands now.</summary>
    public void Tap(Vector3 world)
    {
        T.World.Input.SetPointer(Screen(world), true);
        T.Frames(1);
        T.World.Input.SetPointer(Screen(world), false);
        T.Frames(1);
    }

    /// <summary>Presses on a world point and moves the pointer to another in a few steps; stays pressed.</summary>
    public void PressAndMove(Vector3 from, Vector3 to, int steps = 6)
    {
        T.World.Input.SetPointer(Screen(from), true);
        T.Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            T.World.Input.SetPointer(Screen(Vector3.Lerp(from, to, i / (float)steps)), true);
            T.Frames(1);
        }
    }

    public void Release()
    {
        T.World.Input.SetPointer(T.World.Input.PointerPosition, false);
        T.Frames(1);
    }

    public void Dispose() => T.Dispose();
}
