using QV;

namespace Tinderbox.Pattern;

/// <summary>Decides what a received command means for the system that owns it.</summary>
public interface IParser
{
    Define.Result Init(SystemMono parentSystem);
    bool ParseCommand(string Command, object[] Objs);
}
