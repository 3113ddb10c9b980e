namespace Waketrail.Game.Data;

/// <summary>An entity's parameters, looked up by ID.</summary>
public sealed class EntityModel(int id, int hp)
{
    public int ID = id;
    public int HP = hp;

    public override string ToString() => "ID:" + ID + "/HP:" + HP;
}
