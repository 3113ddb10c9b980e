using Waketrail.Tools.Fuzz.Targets;

namespace Waketrail.Tools.Fuzz;

/// <summary>
/// Every fuzz target by name; a new target is its own file under Targets/ and one line here. Nothing of the game may
/// run before the fuzzer starts (instrumented code needs afl's shared memory), so targets make their readers lazily.
/// </summary>
public static class FuzzTargets
{
    public static readonly IFuzzTarget[] All =
    [
        new SceneTarget(),
        ContentFileTarget.Loaded<Waketrail.Engine.Content.Template>("template", "Templates/Fuzz.yaml", "Templates/*.yaml", "Templates/*/*.yaml"),
        ContentFileTarget.Loaded<Waketrail.Engine.Content.DataAsset>("data-asset", "DataAssets/Fuzz.asset.yaml", "DataAssets/*/*.asset.yaml", "Data/*.asset.yaml"),
        ContentFileTarget.Loaded<Waketrail.Engine.Animation.AnimationClip>("clip", "Animations/Fuzz.anim.yaml", "Animations/*/*.anim.yaml"),
        ContentFileTarget.Loaded<Waketrail.Engine.Animation.AnimatorController>("controller", "Animations/Fuzz.controller.yaml", "Animations/*/*.controller.yaml"),
        ContentFileTarget.Loaded<Waketrail.Engine.Animation.AnimatorOverrideController>("override-controller", "Animations/Fuzz.overrideController.yaml", "Animations/*/*.overrideController.yaml"),
        ContentFileTarget.Loaded<Waketrail.Engine.Audio.AudioMixer>("mixer", "Fuzz.yaml", "AudioMixer.yaml"),
        new MediaFileTarget("wav", "Audio/Fuzz.wav", "Audio/Effect/*.wav", "Audio/UI/*.wav"),
        new MediaFileTarget("ogg", "Audio/Fuzz.ogg", "../tests/Engine.Tests/Fixtures/Audio/*.ogg"),
        new MediaFileTarget("png", "Sprites/Fuzz.png", "Sprites/Effects/*.png", "Sprites/Characters/Player/*.png"),
        new SettingsTarget(),
        ContentFileTarget.Checked(() => new Waketrail.Game.Sounds.SoundDatabaseReader(), "sound-db", "Data/soundData.xml", "Data/*.xml"),
        ContentFileTarget.Checked(() => new Tinderbox.CsvTableReader(), "csv", "Table/Fuzz.csv", "Table/*.csv"),
        new PreferencesTarget(),
        new InputScriptTarget(),
        new CommandLineTarget(),
    ];
}
