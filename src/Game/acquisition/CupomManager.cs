using System.Collections;
using System.Globalization;
using Engine;
using Game.State;
using Project.Dialog;

namespace Game.Acquisition;

/// <summary>
/// Redeems the coupon typed in <see cref="cupom_Field"/> at the coupon service. The answer 1 grants the two
/// ad-unlock cars and says so; any other number says the coupon is gone. Network and server errors only
/// reach the log, and so does a reply that is not a number.
/// </summary>
public sealed class CupomManager : Component
{
    public const string ServicePath = "/qalo2018/rarer_api.php";
    public const string SuccessText = "Dois novos carros estão disponíveis na sua garagem";
    public const string UnavailableText = "Este cupom não está mais disponível!";
    public static readonly int[] GrantedCars = [3, 4];

    /// <summary>A reply is one number: anything longer is not the service talking.</summary>
    public const int MaxReplyBytes = 1024;

    public UiInputField? cupom_Field;

    private readonly List<WebRequest> _waiting = new();

    /// <summary>Requests sent and not answered yet.</summary>
    public int RequestsWaiting => _waiting.Count;

    /// <summary>The request address for a code: the code travels whole, percent-encoded, as the one value of "code".</summary>
    public static string RequestUrl(string serviceUrl, string code) =>
        serviceUrl.TrimEnd('/') + ServicePath + "?code=" + Uri.EscapeDataString(code);

    /// <summary>Bound to the submit button: one attempt with the code as it stands now.</summary>
    public void SubmitCupom()
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(Redeem(cupom_Field?.Text ?? ""));
    }

    protected override void OnDisable()
    {
        // A request still out is dropped with its routine: no reply may act on a menu that has gone.
        if (_waiting.Count > 0) Log.Write($"Cupom: {_waiting.Count} request(s) dropped");
        foreach (var request in _waiting) request.Dispose();
        _waiting.Clear();
        StopAllRoutines();
    }

    private IEnumerator Redeem(string code)
    {
        var settings = Runtime.GetService<GameSettings>() ?? GameSettings.Default();
        var request = WebRequest.Get(RequestUrl(settings.CouponServiceUrl, code),
            TimeSpan.FromSeconds(settings.CouponTimeoutSeconds), MaxReplyBytes);
        _waiting.Add(request);
        yield return request.Send();
        _waiting.Remove(request);
        request.Dispose();
        if (!IsActiveAndEnabled || request.Result == WebResult.Aborted) yield break;

        if (request.Result != WebResult.Success)
        {
            Log.Write(request.Error ?? "Cupom: request failed");
            yield break;
        }
        if (!int.TryParse(request.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var answer))
        {
            Log.Write("Cupom: the reply is not a number");
            yield break;
        }
        if (answer == 1)
        {
            if (GrantCars()) ShowDialog(SuccessText);
        }
        else ShowDialog(UnavailableText);
    }

    /// <summary>Grants both cars; false (and a log line) when they are not both owned and saved.</summary>
    private static bool GrantCars()
    {
        try
        {
            var save = SaveGame.instance ?? throw new InvalidOperationException("No save is loaded.");
            var failedBefore = save.FailedWrites;
            foreach (var car in GrantedCars) save.AddNewCarIfNotContains(car);
            if (save.FailedWrites != failedBefore) throw new IOException("The save could not be written.");
            if (!GrantedCars.All(c => save.cars[c].possui)) throw new InvalidOperationException("The cars are not owned.");
            return true;
        }
        catch (Exception e)
        {
            Log.Write("Cupom: the cars could not be granted: " + e.Message);
            return false;
        }
    }

    private static void ShowDialog(string text)
    {
        if (DialogUI.instance is not { IsAlive: true } dialog) return;
        // The Ok button only closes this message; one already on screen (the shop's) keeps its yes and shows first.
        dialog.Show(text, DialogUI.Type.Ok);
    }
}
