/*
 * Checks how a DataManager turns an entity table into models looked up by ID, and when it loads
 * its sound data. A test passes its table text to WorldWith, adds the component and runs one frame
 * before it looks at the result. The instance owns both the temporary folder and the world, and
 * Dispose ends the world before it deletes the folder beneath it.
 */
using QV;

namespace Waketrail.Game.Tests.Data;

[Collection(nameof(GameStatics))]
public sealed class DataManagerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("waketrail-data").FullName;
    private GameTestWorld? _t;

    public void Dispose()
    {
        _t?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private GameTestWorld WorldWith(string table)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Data"));
        File.WriteAllText(Path.Combine(_root, "Data", "EntityTable.asset.yaml"), table);
        Waketrail.Engine.Content.ContentTypes.AddAssembly(typeof(DataManager).Assembly);
        QV.GameStatics.Reset();
        return _t = new GameTestWorld(_root);
    }

    [Fact]
    public void RowsBecomeModelsByIdAndAreLogged()
    {
        var t = WorldWith("type: EntityTable\nsheets:\n  - name: A\n    list:\n      - {ID: 1, HP: 100}\n      - {ID: 2, HP: 50}\n");
        var manager = new GameObject("data").AddComponent<DataManager>();
        t.Frames(1);
        Assert.Contains("Param ID : 1/ HP : 100", t.InfoLines);
        Assert.Contains("Param ID : 2/ HP : 50", t.InfoLines);
        Assert.Equal("ID:2/HP:50", manager.GetEntityData(2)!.ToString());
        Assert.Null(manager.GetEntityData(3));
        Assert.NotNull(manager.soundData);
    }

    [Fact]
    public void ADuplicateIdStopsTheStartWithAnErrorKeepingTheRowsBefore()
    {
        // Sheet B repeats ID 1, and the start ends there: the first row keeps HP 1, ID 5 after it
        // is not added, and soundData stays null.
        var t = WorldWith("type: EntityTable\nsheets:\n  - name: A\n    list:\n      - {ID: 1, HP: 1}\n  - name: B\n    list:\n      - {ID: 1, HP: 2}\n      - {ID: 5, HP: 3}\n");
        var manager = new GameObject("data").AddComponent<DataManager>();
        t.Frames(1);
        Assert.True(t.LogSink.Contains(LogLevel.Error, "entity ID 1"));
        Assert.Equal(1, manager.GetEntityData(1)!.HP);
        Assert.Null(manager.GetEntityData(5));
        Assert.Null(manager.soundData);
    }

    [Fact]
    public void SoundBeforeTheFirstFrameLoadsTheDatabaseOnceForTheStartToo()
    {
        var t = WorldWith("type: EntityTable\nsheets: []\n");
        var manager = new GameObject("data").AddComponent<DataManager>();
        // No frame has run yet, so this call itself has to load; the start one frame later must
        // keep the same instance.
        var early = DataManager.Sound();
        t.Frames(1);
        Assert.Same(early, manager.soundData);
        Assert.Same(early, DataManager.Sound());
    }
}
