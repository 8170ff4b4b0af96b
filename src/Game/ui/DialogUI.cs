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
    /// <summary>Says on the card how many messages wait behind the one shown; hidden when none do.</summary>
    public UiText? nextHint;

    // Messages asked for while another is on screen: each keeps its own yes action and shows when the one before closes.
    private readonly Queue<(string Text, Type Tipo, Action? OnYes)> _waiting = new();
    private int _hintCount;

    /// <summary>Whether a message is on screen now.</summary>
    public bool IsOpen => Dialog is { IsAlive: true, ActiveSelf: true };

    /// <summary>Messages waiting for the one on screen to close.</summary>
    public int Waiting => _waiting.Count;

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
        // Shown a frame after the previous one closed, so that its yes actions have all run first.
        if (_waiting.Count > 0 && !IsOpen)
        {
            var (text, tipo, onYes) = _waiting.Dequeue();
            Open(text, tipo, onYes);
        }
        ShowWaiting();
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

    /// <summary>
    /// Shows a message whose yes runs <paramref name="onYes"/> (and nothing attached before). While another
    /// message is on screen this one waits for it to close, so neither loses its action.
    /// </summary>
    public void Show(string text, Type tipo, Action? onYes = null)
    {
        if (IsOpen || _waiting.Count > 0) _waiting.Enqueue((text, tipo, onYes));
        else Open(text, tipo, onYes);
    }

    /// <summary>The line under a message that others wait behind it.</summary>
    public static string WaitingText(int count) =>
        count == 1 ? "Mais uma mensagem a seguir" : $"Mais {count} mensagens a seguir";

    private void ShowWaiting()
    {
        if (nextHint is not { IsAlive: true } hint) return;
        var show = _waiting.Count > 0;
        if (hint.Owner.ActiveSelf != show) hint.Owner.SetActive(show);
        // The line is written only when the count changes: a frame with messages waiting builds no text.
        if (show && _hintCount != _waiting.Count)
        {
            _hintCount = _waiting.Count;
            hint.Text = WaitingText(_hintCount);
        }
        if (!show) _hintCount = 0;
    }

    private void Open(string text, Type tipo, Action? onYes)
    {
        btn_Yes!.OnClick.RemoveAllListeners();
        ExecuteDialog(text, tipo);
        if (onYes != null) btn_Yes.OnClick.AddListener(onYes);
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
