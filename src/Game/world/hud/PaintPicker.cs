using Engine;

namespace Game.World;

/// <summary>
/// The HUD's colour picker bound to one material: the paint of the car being driven. It loads the
/// material's colour the frame after the material changes, and writes its colour back only when allowed.
/// </summary>
public sealed class PaintPicker : ColorPicker
{
    public Material? material;
    public string colorKind = "Color";
    public bool updateMaterial;
    public Material? check_material;

    protected override void OnUpdate()
    {
        updateMaterial = material != null;
        if (material != null && !ReferenceEquals(material, check_material))
        {
            CurrentColor = material.GetColor(colorKind);
            check_material = material;
        }
    }

    /// <summary>Edits another colour property of the material; loads its current colour. On foot (no material) only the choice is kept.</summary>
    public void BTN_SetColorKind(string kind)
    {
        colorKind = kind;
        if (material != null) CurrentColor = material.GetColor(kind);
    }

    /// <summary>Writes the picker's colour into the material's chosen property, when allowed.</summary>
    public void UpdateMaterial()
    {
        if (updateMaterial && material != null) material.SetColor(colorKind, CurrentColor);
    }
}
