/*
 * Checks which settings record a game publishes, how its progress is created and saved, and how
 * the small range, layer and material tables behave. LoaderAndLevel describes two scenes that each
 * bring their own settings holder, and TwoRecords gives them different contents, so a test can
 * tell whose settings won. The published settings are reached through a static property but belong
 * to one game's world. The range, layer and material tests need no scenes.
 */
using System.Numerics;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Flow;

public class GameSettingsTests
{
    /// <summary>
    /// Scene 0 holds the level manager, its settings and the progress behaviour on one object;
    /// scene 1 has a holder and a progress simulator of its own. The position in the list is the
    /// index passed to LoadScene.
    /// </summary>
    private static List<SceneDefinition> LoaderAndLevel(GameSettingsScriptable loaderRecord, GameSettingsScriptable levelRecord) =>
    [
        new("Loader", world =>
        {
            var root = world.CreateObject("Level Manager");
            var manager = root.AddComponent<LevelManager>();
            // The fields are set in the callback because the settings are published while the
            // component is being added; setting them afterwards would be too late.
            var settings = root.AddComponent<GameSettings>(s =>
            {
                s._onLevelMeneger = true;
                s._settings = loaderRecord;
            });
            root.AddComponent<ProgressBehaviour>(p =>
            {
                p._levelManager = manager;
                p._gameSettings = settings;
                p.GameSettings = loaderRecord;
            });
        }),
        new("Level 1", world =>
        {
            var obj = world.CreateObject("Game Settings");
            var settings = obj.AddComponent<GameSettings>(s => s._settings = levelRecord);
            obj.AddComponent<ProgressSimulator>(p => p._gameSettings = settings);
        }),
    ];

    [Fact]
    public void A_level_reached_through_the_loader_keeps_the_loaders_settings()
    {
        var (loaderRecord, levelRecord) = TwoRecords();
        using var game = new TestGame(LoaderAndLevel(loaderRecord, levelRecord));

        game.Host.LoadScene(0);
        // Two frames take the game from the loader to Level 1, as the scene index below confirms.
        game.Host.Step(2);

        Assert.Equal(1, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(loaderRecord, GameSettings.Settings);
        // The loader's holder lives in the survivors scene, so it outlasts the change of level and
        // its settings stay in force.
        Assert.Equal(Scene.Survivors, GameSettings.Instance!.Object.Scene);
        // The level's simulator must not remain here, since the loader has already brought the
        // progress behaviour.
        Assert.Null(ProgressSimulator.Instance);
    }

    [Fact]
    public void A_level_started_on_its_own_publishes_its_own_settings_and_creates_the_progress()
    {
        var (loaderRecord, levelRecord) = TwoRecords();
        using var game = new TestGame(LoaderAndLevel(loaderRecord, levelRecord));

        // Loading the level directly leaves out the loader, so its own holder is the first to
        // publish.
        game.Host.LoadScene(1);
        game.Host.Step();

        Assert.Equal(levelRecord, GameSettings.Settings);
        Assert.NotNull(ProgressSimulator.Instance);
        Assert.Equal(1, ProgressObserver.Instance!.LastLevel);
        // The new progress is also written out, not only held in memory, and begins at level 1.
        Assert.Equal(TestGame.ProgressText(1), game.ReadProgress());
    }

    [Fact]
    public void Init_publishes_once_however_often_it_is_called()
    {
        using var game = new TestGame();
        var record = TestGame.LoadData().Settings;
        var holder = game.World.CreateObject("Holder").AddComponent<GameSettings>(s =>
        {
            s._onLevelMeneger = true;
            s._settings = record;
        });
        // Adding the component has already published the first record. Swapping the field makes a
        // second publication visible: it would bring in the delay of 0.7.
        holder._settings = record with { VibrateDelay = 0.7f };

        holder.Init();

        Assert.True(holder._inited);
        Assert.Equal(record, GameSettings.Settings);
    }

    [Fact]
    public void Toggling_vibration_is_seen_by_every_reader_of_the_world_and_by_no_other_game()
    {
        var record = TestGame.LoadData().Settings;
        using var other = new TestGame();
        other.World.CreateObject("Holder").AddComponent<GameSettings>(s => s._settings = record);
        // Created after the other game, so the static settings used below are those of this one.
        using var game = new TestGame();
        game.World.CreateObject("Holder").AddComponent<GameSettings>(s => s._settings = record);
        var progress = ProgressObserver.CreateProgressObserver();

        GameSettings.Settings.Vibrate = false;
        // The progress takes up the changed flag before Save is called, and the saved text read
        // below must contain it.
        progress.SaveSettings();
        ProgressObserver.Save();
        game.World.CreateObject("Vibrate").AddComponent<VibrateController>().VibrateLight();

        Assert.Equal(0, game.World.Platform.Haptics.LightTapCount);
        Assert.Equal(TestGame.ProgressText(1, vibrate: false), game.ReadProgress());
        // Both games were given this same record, so it must stay true: each publishes a copy, and
        // a change made in play does not reach the loaded data.
        Assert.True(record.Vibrate);
        Assert.True(other.World.Instances.Get<GameSettingsScriptable>()!.Vibrate);
    }

    // Two records that differ, as a loader's and a level's own may.
    private static (GameSettingsScriptable Loader, GameSettingsScriptable Level) TwoRecords()
    {
        // Published settings are copies and are compared by content, so the two records must
        // differ in some value. The delay is shifted by half a second from whatever was loaded.
        var record = TestGame.LoadData().Settings;
        return (record, record with { VibrateDelay = record.VibrateDelay + 0.5f });
    }

    /// <summary>
    /// Both ends can be drawn, and Count is the distance between them, not the number of values: 2
    /// to 4 gives three values but a count of 2.
    /// </summary>
    [Theory]
    [InlineData(2, 4, new[] { 2, 3, 4 }, 2)]
    [InlineData(3, 3, new[] { 3 }, 0)]
    [InlineData(-1, 1, new[] { -1, 0, 1 }, 2)]
    public void A_min_max_value_draws_every_whole_number_between_its_ends_and_nothing_else(int min, int max, int[] expected, int count)
    {
        using var game = new TestGame();
        var range = new MinMaxValue { Min = min, Max = max };

        // With at most three possible values, 300 draws make it practically certain that each
        // turns up.
        var drawn = Enumerable.Range(0, 300).Select(_ => range.Value).Distinct().Order().ToArray();

        Assert.Equal(expected, drawn);
        Assert.Equal(count, range.Count);
    }

    [Fact]
    public void A_min_max_float_value_stays_between_its_ends()
    {
        using var game = new TestGame();
        var range = new MinMaxFloatValue { Min = 0.5f, Max = 1.5f };

        var drawn = Enumerable.Range(0, 300).Select(_ => range.Value).ToArray();

        Assert.All(drawn, v => Assert.InRange(v, 0.5f, 1.5f));
        // The draws must spread over more than half of the range, so a value stuck at one point
        // fails although it lies within the bounds.
        Assert.True(drawn.Max() - drawn.Min() > 0.5f);
        Assert.Equal(1f, range.Count);
    }

    [Fact]
    public void The_layer_table_is_indexed_by_position_not_by_number()
    {
        // The numbers contradict the positions on purpose: a lookup by number would find layer 9
        // for index 0, whereas the position gives 12.
        var table = new NumberLayerPeirs([new NumberLayerPeir { Number = 7, Layer = 12 }, new NumberLayerPeir { Number = 0, Layer = 9 }]);

        Assert.Equal(12, table[0].Layer);
        Assert.Equal(9, table[1].Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => table[2]);
    }

    [Fact]
    public void Crowd_materials_go_into_a_copy_of_the_renderers_material_slots()
    {
        var red = new GameMaterial("crowd_red", new Vector4(1, 0, 0, 1));
        var table = new NumberMaterialPeirs
        {
            Peirs = [new NumberMaterialsPeir { Materials = [red], UIColor = new Vector4(1, 0.5f, 0.5f, 1) }],
        };
        var body = new GameMaterial("body", Vector4.One);
        var skin = new GameMaterial("skin", Vector4.One);
        var original = new[] { body, skin };
        var renderer = new Slots { Materials = original };

        // Row 0 of the table goes into slot 1 of the renderer, so body in slot 0 is kept and skin
        // is replaced by red.
        table.SetMaterials(0, renderer, 1);

        Assert.Equal([body, red], renderer.Materials);
        // The array that was handed in keeps its contents, because the renderer receives a new
        // one.
        Assert.Equal([body, skin], original);
        // The crowd colour comes from the row's material, the text colour from its separate
        // UIColor.
        Assert.Equal(new Vector4(1, 0, 0, 1), table.GetColor(0));
        Assert.Equal(new Vector4(1, 0.5f, 0.5f, 1), table.GetTextColor(0));
    }

    /// <summary>
    /// Hands out the very array it holds, so a write in place would show up in the original and
    /// fail the test.
    /// </summary>
    private sealed class Slots : IMaterialSlots
    {
        public GameMaterial[] Materials { get; set; } = [];
    }
}
