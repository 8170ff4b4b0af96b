using Engine;

namespace Game.World;

/// <summary>The driving HUD's store button: the character gets out and the car goes back into the garage.</summary>
public sealed class GuardarCarro : Component
{
    public string message = "Carro guardado na garagem.";

    public void Guardar()
    {
        var hud = UIManager.instance;
        var car = hud?.custom;
        if (hud == null || car == null || !car.IsAlive || !Assento.LeaveIfInside(car)) return;
        car.Owner.Destroy();
        hud.Avisar(message);
    }
}
