/*
 * Checks how CharacterTrigger sets and clears an animator flag on a character that enters or
 * leaves its collider. Area builds a 2 by 2 box carrying the trigger, Walker builds a character
 * with a body, and frames are then stepped so that physics reports the contacts. The outcome is
 * read from the character's animator, or from the log where there is no character. xUnit makes a
 * new instance, and so a new rig, for each case and disposes it afterwards.
 */
using QV;
using Waketrail.Engine.Physics2D;
using Waketrail.Game.Characters;
using Waketrail.Game.Tests.Characters;

namespace Waketrail.Game.Tests.Burning;

[Collection(nameof(GameStatics))]
public sealed class CharacterTriggerTests : IDisposable
{
    private readonly CharacterRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private static CharacterTrigger Area(string name, Vector3 position, bool isTrigger, string parameter = "IsHang")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 2f);
        box.IsTrigger = isTrigger;
        var area = go.AddComponent<CharacterTrigger>();
        area.parameter = parameter;
        return area;
    }

    private Character Walker(Vector3 position, bool isTrigger = false)
    {
        var c = _rig.Make("Walker", isPlayer: false, sleeper: false, position);
        CharacterRig.GiveBody(c);
        c.GetComponent<Collider2D>()!.IsTrigger = isTrigger;
        return c;
    }

    [Theory]
    [InlineData(true, false, true)]   // a trigger area, entered
    [InlineData(false, false, true)]  // a solid block, collided with
    [InlineData(false, true, false)]  // a solid block whose contact is a trigger contact (the character's): ignored
    public void A_touching_character_gets_the_flag_while_the_contact_kind_matches_the_collider(bool areaIsTrigger, bool characterIsTrigger, bool expected)
    {
        // The box spans -1 to 1 on both axes, so the walker at 0.5 starts inside it and needs no
        // move to make contact.
        var area = Area("Hang", Vector3.Zero, areaIsTrigger);
        var c = Walker(new Vector3(0.5f, 0f, 0f), characterIsTrigger);
        _rig.Frames(3);
        Assert.Equal(areaIsTrigger, area.isTrigger);
        Assert.Equal(expected, c.animator!.GetBool("IsHang"));

        if (!expected) c.animator.SetBool("IsHang", true); // an ignored exit must leave it as it is
        c.Transform.Position = new Vector3(20f, 0f, 0f);
        _rig.Frames(3);
        // One assertion serves both outcomes: a counted exit clears the flag that entering had
        // set, while an ignored exit leaves the flag set by hand just above.
        Assert.Equal(!expected, c.animator.GetBool("IsHang"));
    }

    [Fact]
    public void The_collider_kind_is_read_once_so_a_trigger_made_solid_later_ignores_collisions()
    {
        var area = Area("Hang", Vector3.Zero, isTrigger: true);
        // This frame must come before the collider is made solid, so that the area has already
        // read it as a trigger.
        _rig.Frames(1);
        area.GetComponent<Collider2D>()!.IsTrigger = false;
        var c = Walker(new Vector3(0.5f, 0f, 0f));
        _rig.Frames(3);
        Assert.True(area.isTrigger);
        Assert.False(c.animator!.GetBool("IsHang"));
    }

    [Fact]
    public void Leaving_one_area_clears_the_flag_although_another_area_still_holds_the_character()
    {
        Area("Left", new Vector3(0f, 0f, 0f), isTrigger: true);
        Area("Right", new Vector3(1.5f, 0f, 0f), isTrigger: true);
        // Left covers x from -1 to 1 and Right from 0.5 to 2.5, so 0.75 is in both and 2.2 is in
        // Right only.
        var c = Walker(new Vector3(0.75f, 0f, 0f)); // inside both
        _rig.Frames(3);
        Assert.True(c.animator!.GetBool("IsHang"));

        c.Transform.Position = new Vector3(2.2f, 0f, 0f); // out of the left one only
        _rig.Frames(3);
        // Areas keep no shared count: the exit from Left writes false even though Right sends no
        // new enter to set the flag again.
        Assert.False(c.animator.GetBool("IsHang"));
    }

    [Fact]
    public void Objects_without_a_character_are_ignored()
    {
        Area("Hang", Vector3.Zero, isTrigger: true);
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0.5f, 0f, 0f);
        go.AddComponent<Rigidbody2D>().GravityScale = 0f;
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        _rig.Frames(3);
        // The crate has no animator to inspect, so the proof is a log without any entry above or
        // below Info.
        Assert.DoesNotContain(_rig.T.LogSink.Entries, e => e.Level != Waketrail.Engine.Logging.LogLevel.Info);
    }
}
