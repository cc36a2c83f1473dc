/*
 * Checks what crowd members look like: body and colour, effects, death marks and the box used to
 * decide whether a unit is seen. Some tests take a figure straight from its pool, others let units
 * join a crowd so that the crowd's tier and number reach them. The tier picks the body, while the
 * crowd's number picks the colour and the physics layer. The last test plays each animation state
 * on each body to prove the box is large enough.
 */
using System.Numerics;

namespace Throng.Game.Tests.Crowds;

public class LooksTests
{
    [Fact]
    public void A_unit_of_tier_2_in_the_crowd_numbered_3_shows_body_2_in_the_colour_of_entry_3()
    {
        using var arena = new CrowdArena();
        var crowds = Enumerable.Range(0, 4).Select(i => arena.AddCrowd(bot: i > 0, new Vector3(i * 12f, 0f, 0f))).ToList();
        arena.Step();
        // Looked up by number and not by list position, because the colour and layer expected
        // below are those of entry 3.
        var third = crowds.Single(c => c.Number == 3);
        CrowdArena.Notifier(third).RendererBecameVisible();
        // Set before the unit joins, so the unit takes tier 2 on joining.
        third.SetUnitTier(2);

        CrowdArena.Fill(third, 1);

        var skins = third.CrowdUnits[0]._unitSkinController!;
        Assert.Equal(2, skins.SkinNumber);
        Assert.Equal(3, skins.ColorNumber);
        var bodies = skins._skins;
        // Exactly one body may be active; a second would draw two figures in the same place.
        for (int i = 0; i < bodies.Length; i++)
            Assert.Equal(i == 2, bodies[i].Object.ActiveSelf);
        Assert.Equal(arena.Data.Settings.NumberMaterialPeirs.GetColor(3), CrowdLooks.ColorOf(skins.ActiveRenderer!));
        Assert.Equal(arena.Data.Settings.NumberLayerPeirs[3].Layer, third.CrowdUnits[0]._unitTrigger!.Object.Layer);
    }

    [Fact]
    public void A_skin_number_outside_the_bodies_fails_with_its_message()
    {
        using var arena = new CrowdArena();
        var unit = (CrowdUnit)Pools.PoolManager.GetPool(Pools.PoolType.Unit).GetElement();
        var skins = unit._unitSkinController!;

        // The body count is the first number out of range: with 7 bodies, 0 to 6 are valid and 7
        // must fail.
        var error = Assert.Throws<InvalidOperationException>(() => skins.SetSkinNumber(skins._skins.Length));
        Assert.Equal("Skin number mote then skins count", error.Message);
        Assert.Throws<InvalidOperationException>(() => skins.SetSkinNumber(skins._skins.Length + 3));
    }

    [Fact]
    public void Every_tier_has_a_body_and_the_neutral_figure_wears_body_6_in_the_neutral_colour()
    {
        using var arena = new CrowdArena();
        var unit = (CrowdUnit)Pools.PoolManager.GetPool(Pools.PoolType.Unit).GetElement();
        Assert.True(unit._unitSkinController!._skins.Length >= arena.Data.Settings.UnitSetting.Tiers.Count);
        // The neutral figure below uses body 6, which needs at least seven bodies because
        // numbering starts at 0.
        Assert.True(unit._unitSkinController!._skins.Length >= 7);

        var figure = (AdditionalUnit)Pools.PoolManager.GetPool(Pools.PoolType.AdditionalUnit).GetElement();
        var pickup = arena.World.CreateObject("Pickup");
        figure.Set(pickup.Transform);
        // Leaves time for the figure to reach full size before its scale is compared with one.
        arena.StepSeconds(1f);

        var skins = figure._unitSkinController!;
        Assert.Equal(6, skins.SkinNumber);
        Assert.Equal(10, skins.ColorNumber);
        Assert.Same(pickup.Transform, figure.Transform.Parent);
        Assert.Equal(Vector3.One, figure.Transform.LocalScale);
    }

    [Fact]
    public void Switching_an_effect_on_twice_plays_it_once_and_off_stops_it()
    {
        using var arena = new CrowdArena();
        var unit = (CrowdUnit)Pools.PoolManager.GetPool(Pools.PoolType.Unit).GetElement();
        var effects = unit._unitEffectsController!;
        var rage = effects._rageEffect!;

        effects.SetRageEffect(true);
        effects.SetRageEffect(true);
        // The second call finds the effect already on and must not restart it.
        Assert.Equal(1, rage.PlayCount);
        Assert.True(rage.IsPlaying);
        Assert.True(rage.Object.ActiveSelf);

        effects.DeactivateEffects();
        Assert.False(rage.IsPlaying);
        Assert.False(rage.Object.ActiveSelf);
        effects.SetRageEffect(true);
        // Switching off clears the on state, so the next call counts as a new start and the play
        // count goes from 1 to 2.
        Assert.Equal(2, rage.PlayCount);
    }

    [Fact]
    public void A_death_shows_a_burst_and_a_splash_in_the_colour_of_its_number()
    {
        using var arena = new CrowdArena();
        var color = arena.Data.Settings.NumberMaterialPeirs.GetColor(2);

        DeathEffectCreator.Create(new Vector3(1f, 0f, 2f), 2);

        // Single also fails if the death made more than one burst. The burst appears one unit
        // above the given point and the splash 0.2 above it.
        var burst = arena.World.FindObjectsOfType<DeathEffect>().Single();
        Assert.Equal(new Vector3(1f, 1f, 2f), burst.Transform.Position);
        Assert.Equal(color, burst._colorParticle!.StartColor);
        var splash = arena.World.FindObjectsOfType<Drop>().Single();
        Assert.Equal(new Vector3(1f, 0.2f, 2f), splash.Transform.Position);
        Assert.Equal(color, splash._spriteRenderer!.Color);
    }

    [Fact]
    public void A_units_visibility_box_holds_every_part_of_every_skin_in_every_pose()
    {
        // The cameras test only the unit's box, so a part poking out of it could be on screen yet unposed.
        using var arena = new CrowdArena();
        var crowd = arena.AddCrowd(bot: false, Vector3.Zero);
        arena.Step();
        CrowdArena.Fill(crowd, 1);
        var unit = crowd.CrowdUnits[0];
        // Grown in full (it joined with its appear bounce); the frames are not stepped from here on.
        unit.Transform.LocalScale = Vector3.One;
        var box = unit.GetComponent<Throng.Engine.Rendering.VisibilityGroup>()!;
        var animator = unit._animator!;
        var skins = unit._unitSkinController!;
        // Gathers the names of the parts measured, so the end of the test can tell that the loops
        // did reach them.
        var partsSeen = new HashSet<string>();
        for (int skin = 0; skin < skins._skins.Length; skin++)
        {
            skins.SetSkinNumber(skin);
            foreach (var state in CrowdAnimations.Unit.Layers[0].States)
            {
                // Takes 21 samples per state, from the start of the clip to its end in steps of
                // 0.05.
                for (int step = 0; step <= 20; step++)
                {
                    animator.Play(state.Name, 0, step / 20f);
                    var outer = box.WorldBounds;
                    // Effects' particles fly where they will and nothing reads whether they are seen.
                    foreach (var part in unit.Object.GetComponentsInChildren<Throng.Engine.Rendering.MeshRenderer>())
                    {
                        var inner = part.WorldBounds;
                        // Treats both bounds as spheres with the X extent as radius. A part whose
                        // centre is 0.5 away with an extent of 0.4 reaches 0.9, so the box's
                        // extent must be at least 0.9.
                        float reach = Vector3.Distance(inner.Center, outer.Center) + inner.Extents.X;
                        Assert.True(reach <= outer.Extents.X, $"{part.Object.Name} of skin {skin} in {state.Name} at {step / 20f} reaches {reach}, the box {outer.Extents.X}.");
                        partsSeen.Add(part.Object.Name);
                    }
                }
            }
        }
        // Without these two checks the test would pass even if the loops had found no parts. They
        // show that the shield and the last body named here were measured.
        Assert.Contains("Shield", partsSeen);
        Assert.Contains("Skin 6", partsSeen);
    }
}
