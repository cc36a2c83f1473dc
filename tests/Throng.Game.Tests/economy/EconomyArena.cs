using System.Numerics;
using Throng.Game.Tests.Crowds;

namespace Throng.Game.Tests.Economy;

/// <summary>
/// A level scene without a built arena, where the tests lay out a map of coin points and home bases in code
/// (the crowds come from the crowd fixture's real templates).
/// </summary>
internal static class EconomyArena
{
    /// <summary>A map of <paramref name="points"/> coin points in a row, 2 apart, each refilling after <paramref name="delay"/> seconds.</summary>
    public static (Map Map, List<CoinPoint> Points) AddMap(CrowdArena arena, int points, float startOccupancy, float maxOccupancy, float delay = 2f, int money = 5)
    {
        var world = arena.World;
        var root = world.CreateObject("Map");
        var map = root.AddComponent<Map>(m =>
        {
            m._startOccupancy = startOccupancy;
            m._maxOccupancy = maxOccupancy;
        });
        var list = new List<CoinPoint>();
        for (int i = 0; i < points; i++)
        {
            var point = world.CreateObject($"Coin Point {i}", root.Transform);
            point.Transform.Position = new Vector3(i * 2f, 0f, 40f);
            list.Add(point.AddComponent<CoinPoint>(c =>
            {
                c._respawnDelay = new MinMaxFloatValue { Min = delay, Max = delay };
                c._moneyCount = money;
            }));
        }
        // The points start, then the map subscribes one frame later, behind them.
        arena.Step(2);
        return (map, list);
    }

    /// <summary>A home base from the shipped template at <paramref name="position"/>, facing +z.</summary>
    public static PlayerBase AddBase(CrowdArena arena, Vector3 position)
    {
        var root = EconomyTemplates.HomeBase(arena.Data.Maps.Pieces.Base).Instantiate(position, Quaternion.Identity);
        return root.GetComponent<PlayerBase>()!;
    }

    /// <summary>The game data with the unit tiers' prices replaced and another buy pace.</summary>
    public static GameData WithPrices(GameData data, int[] prices, int percent)
    {
        var old = data.Settings;
        var tiers = old.UnitSetting.Tiers.Select((t, i) => new UnitTier
        {
            Health = t.Health, RageHealth = t.RageHealth, Damage = t.Damage, RageDamage = t.RageDamage,
            Price = i < prices.Length ? prices[i] : t.Price, UpgradePrice = t.UpgradePrice,
            DropMoneyCount = t.DropMoneyCount, DropMoneyPrice = t.DropMoneyPrice,
            BaseSprite = t.BaseSprite, UISprite = t.UISprite, InacitveSprite = t.InacitveSprite,
            Points = t.Points, RagePoints = t.RagePoints, WithShield = t.WithShield,
        }).ToList();
        var settings = new GameSettingsScriptable
        {
            VibrateDelay = old.VibrateDelay,
            Vibrate = old.Vibrate,
            UnitSetting = new UnitSetting { Tiers = tiers },
            CrowdSetting = old.CrowdSetting,
            NumberLayerPeirs = old.NumberLayerPeirs,
            NumberMaterialPeirs = old.NumberMaterialPeirs,
            BuySettings = new BuySettings { ItteretionDecreesePercent = percent },
            SpeedUpPlayerSettings = old.SpeedUpPlayerSettings,
            SpeedUpAISettings = old.SpeedUpAISettings,
            RagePlayerSettings = old.RagePlayerSettings,
            RageUpAISettings = old.RageUpAISettings,
            BonusSettings = old.BonusSettings,
            AdditionalUnitsSettings = old.AdditionalUnitsSettings,
        };
        return new GameData
        {
            Folder = data.Folder, Settings = settings, Bots = data.Bots, Names = data.Names, Levels = data.Levels,
            Runtime = data.Runtime, Maps = data.Maps, Crowd = data.Crowd, Control = data.Control,
            Interface = data.Interface, Bonuses = data.Bonuses,
        };
    }

    /// <summary>The collider of the contact trigger of the crowd's first unit.</summary>
    public static Throng.Engine.Physics.Collider UnitTriggerOf(Crowd crowd) =>
        crowd.CrowdUnits[0].Object.GetComponentInChildren<UnitTrigger>(includeInactive: true)!.GetComponent<Throng.Engine.Physics.Collider>()!;
}
