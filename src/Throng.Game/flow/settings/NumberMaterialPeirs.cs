using System.Numerics;

/// <summary>The materials and interface colour of each crowd number (0 the player, 1… bots, 10 neutral).</summary>
public sealed record NumberMaterialPeirs
{
    public IReadOnlyList<NumberMaterialsPeir> Peirs { get; init; } = [];

    /// <summary>Puts the crowd's main material at slot <paramref name="materialNumber"/> of a renderer.</summary>
    public void SetMaterials(int number, IMaterialSlots renderer, int materialNumber)
    {
        renderer.SetMaterial(materialNumber, Peirs[number].Materials[0]);
    }

    /// <summary>The main colour of the crowd's main material.</summary>
    public Vector4 GetColor(int number) => Peirs[number].Materials[0].Color;

    /// <summary>The colour of the crowd's texts in the interface.</summary>
    public Vector4 GetTextColor(int number) => Peirs[number].UIColor;
}

/// <summary>The materials of one crowd number (element 0 the main one) and its interface colour.</summary>
public sealed record NumberMaterialsPeir
{
    public required IReadOnlyList<GameMaterial> Materials { get; init; }
    public required Vector4 UIColor { get; init; }
}

/// <summary>A material as the game names it: a name the renderer knows and its main colour (RGBA).</summary>
public sealed record GameMaterial(string Name, Vector4 Color);

/// <summary>Something drawn with a list of materials (a unit's body, a flag).</summary>
public interface IMaterialSlots
{
    /// <summary>The materials, slot by slot. Readers get the array itself; assign a new one to change it.</summary>
    GameMaterial[] Materials { get; set; }

    /// <summary>Puts <paramref name="material"/> at <paramref name="slot"/>, in a copy of the slots unless the
    /// renderer owns its array.</summary>
    void SetMaterial(int slot, GameMaterial material)
    {
        var materials = (GameMaterial[])Materials.Clone();
        materials[slot] = material;
        Materials = materials;
    }
}
