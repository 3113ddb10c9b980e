namespace Tinderbox.Pattern;

/// <summary>Something that sends commands to the other systems and receives theirs.</summary>
public interface IMessenger
{
    void ProcSend(string Command, object[] Objs);
    void ProcReceive(string Command, object[] Objs);
}
