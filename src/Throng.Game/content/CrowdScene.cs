using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// The participants' part of a level scene: the registry, the names pool, the combat clock, the death
/// effects, the spawner with its two crowd templates and the bot profiles, and the lights.
/// </summary>
/// <remarks>The map builder calls <see cref="PlayerSpawner.Init"/> once the map and its home bases exist.</remarks>
public static class CrowdScene
{
    public const string ParticipantsName = "Participants";
    public const string LightsName = "Lights";

    public static void Build(World world, GameData data)
    {
        PhysicsLayers.Configure(world.Physics, data.Settings.NumberLayerPeirs);
        var participants = world.CreateObject(ParticipantsName);
        participants.AddComponent<GeneralObjects>();
        participants.AddComponent<NamesController>(n => n._playerNames = data.Names);
        participants.AddComponent<UnitsController>(u => u._attackDelayBounds = data.Crowd.AttackDelayBounds);
        participants.AddComponent<DeathEffectCreator>();
        participants.AddComponent<PlayerSpawner>(s =>
        {
            s._playerCrowdTemplate = CrowdTemplates.PlayerCrowd(data.Crowd, data.Control.Border);
            s._enemyCrowdTemplate = CrowdTemplates.EnemyCrowd(data.Crowd, data.Control.Border);
            s._enemyCrowdTemplateOf = b => CrowdTemplates.EnemyCrowd(data.Crowd, data.Control.Border, b, data.Graphs.GetValueOrDefault(b.Graph));
            s._botTypes = [.. data.Bots];
            s._viewFromBase = true;
        });

        var lights = world.CreateObject(LightsName);
        var sun = world.CreateObject("Sun", lights.Transform);
        sun.Transform.LocalEulerAngles = data.Crowd.Lights.SunAngles;
        sun.AddComponent<Light>(l => l.Intensity = data.Crowd.Lights.SunIntensity);
        var menu = world.CreateObject("Menu Light", lights.Transform);
        menu.Transform.LocalEulerAngles = data.Crowd.Lights.MenuLightAngles;
        var menuLight = menu.AddComponent<Light>(l => l.Intensity = data.Crowd.Lights.MenuLightIntensity);
        lights.AddComponent<LightsController>(c =>
        {
            c._mainMenuLight = menuLight;
            c._downLightSpeed = data.Crowd.Lights.DownLightSpeed;
        });
    }
}
