namespace Waketrail.Game.Users;

public sealed partial class User
{
    /// <summary>Account data kept for a future sign-in service; the game stores none of it yet.</summary>
    public struct PlayerData
    {
        public int _playerId;
        public string _playerName;
        public DateTime _createDate;
        public DateTime _lastLoginDate;
        public DateTime _logoutDate;
    }
}
