using Game.Ads;

namespace Game.World;

/// <summary>The HUD's rewarded-video controls.</summary>
public sealed partial class UIManager
{
    public const string RewardMessage = "Valeu por assistir! Ideia de pintura para o seu carro: ";
    public static readonly string[] PaintIdeas = ["azul petróleo", "verde oliva", "laranja queimado", "vinho", "amarelo ouro", "cinza grafite"];
    public const string NoVideoMessage = "Nenhum vídeo até o fim desta vez. Tente de novo daqui a pouco.";
    public const string NoVideoNowMessage = "Nenhum vídeo disponível agora. Tente de novo daqui a pouco.";
    public const string VideoComingMessage = "Carregando o vídeo…";

    /// <summary>Rewards paid to the player from the HUD's video button in this scene.</summary>
    public int rewardsPaid;

    public void RequestRewarded() => Monetise.rewardedVideo?.Request(false, null);

    /// <summary>Shows a rewarded video; the reward is a paint idea on the alert card.</summary>
    public void ShowRewarded()
    {
        // A video still on its way: the player sees that the press was taken.
        if (!RewardedPress.ReadyNow) Avisar(VideoComingMessage);
        RewardedPress.Show(_payReward ??= PayReward, _noReward ??= NoReward, _noVideo ??= NoVideo);
    }

    private Action? _payReward, _noReward, _noVideo;

    private void PayReward()
    {
        rewardsPaid++;
        Runtime.Log.Write("Recompensa do vídeo paga");
        Avisar(RewardMessage + PaintIdeas[Runtime.Random0To(PaintIdeas.Length)] + ".");
    }

    private void NoReward() => Avisar(NoVideoMessage);

    private void NoVideo() => Avisar(NoVideoNowMessage);
}
