using Game.Ads;

namespace Game.World;

/// <summary>The HUD's rewarded-video controls.</summary>
public sealed partial class UIManager
{
    public const string RewardMessage = "Valeu por assistir! Ideia de pintura para o seu carro: ";
    public static readonly string[] PaintIdeas = ["azul petróleo", "verde oliva", "laranja queimado", "vinho", "amarelo ouro", "cinza grafite"];
    public const string NoVideoMessage = "Nenhum vídeo até o fim desta vez. Tente de novo daqui a pouco.";

    /// <summary>Rewards paid to the player from the HUD's video button in this scene.</summary>
    public int rewardsPaid;

    public void RequestRewarded() => Monetise.rewardedVideo?.Request(false, null);

    /// <summary>Shows a rewarded video; the reward is a paint idea on the alert card.</summary>
    public void ShowRewarded() => Monetise.rewardedVideo?.Show(PayReward, NoReward);

    private void PayReward()
    {
        rewardsPaid++;
        Runtime.Log.Write("Recompensa do vídeo paga");
        Avisar(RewardMessage + PaintIdeas[Runtime.Random0To(PaintIdeas.Length)] + ".");
    }

    private void NoReward() => Avisar(NoVideoMessage);
}
