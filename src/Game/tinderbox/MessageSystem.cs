using QV;

namespace Tinderbox.Pattern;

/// <summary>Broadcast bus between systems: a command sent by one reaches every other registered system, synchronously.</summary>
public sealed class MessageSystem : Singleton<MessageSystem>
{
    private List<SystemMono>? systemObjects;

    /// <summary>Registers a system once; systems are never removed (a destroyed one is skipped by broadcasts).</summary>
    public void Listen(SystemMono systemObject)
    {
        systemObjects ??= new List<SystemMono>();
        if (!systemObjects.Contains(systemObject)) systemObjects.Add(systemObject);
    }

    /// <summary>
    /// Delivers the command, in registration order, to every live system but the sender. Systems registered by a
    /// receiver during the walk are appended past the count taken at the start, so they hear only later broadcasts.
    /// </summary>
    public void BroadcastSystems(SystemMono sender, string command, object[] objs)
    {
        if (systemObjects is null) return;
        int count = systemObjects.Count;
        for (int i = 0; i < count; i++)
        {
            var system = systemObjects[i];
            if (ReferenceEquals(system, sender) || !system.Exists()) continue;
            // One receiver that throws is reported with its own path; the others still hear the command.
            try { system.ProcReceive(command, objs); }
            catch (Exception ex) { system.World.ReportException(system, nameof(SystemMono.ProcReceive), ex); }
        }
    }

    internal int SystemCount => systemObjects?.Count ?? 0;
}
