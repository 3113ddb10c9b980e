namespace Waketrail.Game.Users;

public sealed partial class User
{
    /// <summary>The progress of one run: zone number and last check point index, copied on every read.</summary>
    public struct GameData
    {
        public int _zoneNumber;
        public int _triggerIndex;
        public bool _isCrash;
        public bool _isGuest;
    }
}
