using System.Reflection;

namespace Waketrail.Game.Tests.Framework;

[Collection(nameof(GameStatics))]
public sealed class GameStaticsTests
{
    /// <summary>
    /// A world that booted, entered a zone and asked for a loading screen is thrown away; after the reset no static
    /// of the game (the managers' singletons included) still reaches one of its objects, and no scene is pending.
    /// </summary>
    [Fact]
    public void After_the_reset_no_static_of_the_game_holds_anything_of_an_earlier_world()
    {
        using (var t = GameTestWorld.OverShippedContent())
        {
            t.EnterZone("Zone01");
            Loading._nextScene = "Zone02";
            _ = DataManager.Instance;
            t.Frames(10);
        }
        QV.GameStatics.Reset();

        Assert.Null(Loading._nextScene);
        Assert.Null(QVMain.Instance);
        Assert.Null(QVMain.CurScene);
        Assert.False(QVMain.IsChangingScene);
        Assert.Empty(StaticsHoldingWorldState());
    }

    private static List<string> StaticsHoldingWorldState()
    {
        var found = new List<string>();
        foreach (var type in Statics())
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.FieldType.ContainsGenericParameters) continue;
                if (HoldsWorldState(field.GetValue(null))) found.Add($"{type}.{field.Name}");
            }
        }
        return found;
    }

    // Every game class, and the closed Singleton<T> base of every manager (each has statics of its own).
    private static IEnumerable<Type> Statics()
    {
        foreach (var t in typeof(QVMain).Assembly.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            yield return t;
            if (t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Singleton<>)) yield return b;
        }
    }

    private static bool HoldsWorldState(object? value) => value switch
    {
        null => false,
        EngineObject or World or Scene => true,
        Delegate d => d.Target is EngineObject,
        string => false,
        IEnumerable items => items.Cast<object?>().Any(i => i is EngineObject or World or Scene),
        _ => false,
    };
}
