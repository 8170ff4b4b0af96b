/*
 * Opens a message box over the scene and eases the sky material's tint toward a target colour
 * frame by frame. ExecuteDialog fills and shows the box, and its buttons hide it again. A purchase
 * goes through shared state: carroParaComprar must hold the car's index before ConfirmarCompra
 * passes it to the save. The static reference is set only when the component starts, so it is null
 * until the first one has.
 */
using System.Globalization;
using Engine;
using Game.State;

namespace Project.Dialog;

/// <summary>
/// The scene's one modal message box, reached through <see cref="instance"/>. Callers attach their own
/// actions to <see cref="btn_Yes"/>. It also fades the sky's tint and serves a few settings buttons.
/// </summary>
public sealed class DialogUI : Component
{
    public enum Type
    {
        YesNo = 0,
        Ok = 1,
    }

    public const float LowMemoryMegabytes = 3000;

    public static DialogUI? instance;

    public SceneObject? Dialog;
    public UiText? Dialog_Text;
    public UiButton? btn_Yes;
    public UiButton? btn_No;
    public Material? mat_Skies;
    public Color4 t_Color = new(0.5f, 0.5f, 0.5f);
    public Color4 fadeColor = new(0.5f, 0.5f, 0.5f);
    public int carroParaComprar;
    public SaveGame? saveGame;
    public SceneObject? btn_Optm;
    public float timeNow;

    protected override void OnStart()
    {
        instance = this;
        // Replaces any value set in the scene; 720 gives an exposure of 720 / 720 * 6 = 6 in
        // OnUpdate.
        timeNow = 720;
        btn_Optm?.SetActive(Runtime.Platform.SystemMemoryMegabytes < LowMemoryMegabytes);
    }

    protected override void OnUpdate()
    {
        // Covers a share of the remaining gap each frame, about 8% at 60 frames a second, so the
        // fade starts fast and slows. It runs before the null check, so the tint advances even
        // without a sky material.
        fadeColor = Color4.Lerp(fadeColor, t_Color, 5f * Time.Delta);
        if (mat_Skies == null) return;
        mat_Skies.SetFloat("_Exposure", timeNow / 720f * 6f);
        mat_Skies.SetColor("_SkyTint", fadeColor);
    }

    public void ExecuteDialog(string text, Type tipo)
    {
        Dialog_Text!.Text = text;
        Dialog!.SetActive(true);
        // Both types keep this button, as Ok needs one to close the box; only YesNo adds the
        // second.
        btn_Yes!.Owner.SetActive(tipo is Type.YesNo or Type.Ok);
        btn_No!.Owner.SetActive(tipo == Type.YesNo);
        btn_Yes.OnClick.AddListener(HideDialog);
        btn_No.OnClick.AddListener(HideDialog);
    }

    private void HideDialog() => Dialog?.SetActive(false);

    /// <summary>"r,g,b" with components 0..255; the sky fades to it.</summary>
    public void changeSkyColor(string color)
    {
        var parts = color.Split(',');
        if (parts.Length < 3) return;
        Log.Write(parts[0] + parts[1] + parts[2]);
        var rgb = new float[3];
        // Parsed into a local array, so a bad component leaves the current target whole.
        // "255,51,0" becomes (1, 0.2, 0).
        for (var i = 0; i < 3; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out rgb[i])) return;
        t_Color = new Color4(rgb[0] / 255f, rgb[1] / 255f, rgb[2] / 255f, 1f);
    }

    public void ConfirmarCompra() => saveGame!.AddNewCarIfNotContains(carroParaComprar);

    public void DEBUG_SetResolution(int value) => GraphicsSettings.Current.SetQualityLevel(value, applyExpensiveChanges: true);

    public void BTN_Antialising(int value) => GraphicsSettings.Current.AntiAliasing = value;

    public void btn_Repair()
    {
#pragma warning disable RS0030 // The repair button frees what it can before it lowers the resolution: the player asked, so the stall is expected.
        Runtime.Platform.CollectGarbage();
#pragma warning restore RS0030
        GraphicsSettings.Current.ResolutionScale = 0.3f;
    }

    public void ButtonInstagram()
    {
        var settings = Runtime.GetService<Game.GameSettings>() ?? Game.GameSettings.Default();
        Runtime.Platform.OpenUrl(settings.ProfileUrl);
    }
}
