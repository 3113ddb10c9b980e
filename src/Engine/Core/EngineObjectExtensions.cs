using System.Diagnostics.CodeAnalysis;

namespace Waketrail.Engine.Core;

/// <summary>Null-safe liveness checks for engine objects held in fields.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the object is not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.Destroyed;
}
