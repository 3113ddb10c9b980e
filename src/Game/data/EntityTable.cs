namespace Waketrail.Game.Data;

/// <summary>Entity parameters made in content ("Data/EntityTable"): sheets of rows with an ID and hit points.</summary>
public sealed class EntityTable : DataAsset
{
    public List<Sheet> sheets = new();

    /// <summary>One named sheet of rows.</summary>
    public sealed class Sheet
    {
        public string name = string.Empty;
        public List<Param> list = new();
    }

    /// <summary>One row: an entity's ID and hit points.</summary>
    public sealed class Param
    {
        public int ID;
        public int HP;

        public override string ToString() => "Param ID : " + ID + "/ HP : " + HP;
    }
}
