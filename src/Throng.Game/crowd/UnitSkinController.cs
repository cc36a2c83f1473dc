using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// Which body a figure wears (one per unit tier, and a neutral one) and the crowd colour on it. Exactly one
/// body is active at a time.
/// </summary>
public sealed class UnitSkinController : Component
{
    internal Renderer[] _skins = [];
    internal Renderer? _renderer;
    internal int _materialNumber;

    /// <summary>The active body.</summary>
    public Renderer? ActiveRenderer => _renderer;

    /// <summary>The number of the active body, or −1 before one is chosen.</summary>
    public int SkinNumber { get; private set; } = -1;

    /// <summary>The colour number last applied.</summary>
    public int ColorNumber { get; private set; } = -1;

    // Every skin's material slots are made with the unit (pooled units are made at the level's start): the
    // skins not shown then are inactive and would make theirs at their first showing in play.
    protected override void Awake()
    {
        foreach (var skin in _skins)
            _ = skin.Object.GetComponent<IMaterialSlots>()?.Materials;
    }

    /// <summary>Shows body <paramref name="number"/> and hides the others.</summary>
    public void SetSkinNumber(int number)
    {
        if (number < 0 || number >= _skins.Length)
            throw new InvalidOperationException("Skin number mote then skins count");
        for (int i = 0; i < _skins.Length; i++)
            _skins[i].Object.SetActive(false);
        var skin = _skins[number];
        skin.Object.SetActive(true);
        _renderer = skin;
        SkinNumber = number;
    }

    /// <summary>Puts the first material of colour entry <paramref name="number"/> on the active body's colour slot.</summary>
    public void SetSkinColorNumber(int number)
    {
        ColorNumber = number;
        var slots = _renderer?.Object.GetComponent<IMaterialSlots>();
        if (slots == null)
            return;
        var table = GameSettings.Settings.NumberMaterialPeirs;
        var current = slots.Materials;
        // A unit back in a crowd of the same colour keeps its material: no new slot array per spawn.
        if (_materialNumber < current.Length && ReferenceEquals(current[_materialNumber], table.Peirs[number].Materials[0]))
            return;
        table.SetMaterials(number, slots, _materialNumber);
    }
}
