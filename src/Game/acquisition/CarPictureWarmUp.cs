using Engine;
using Game.State;

namespace Game.Acquisition;

/// <summary>
/// Renders the catalogue's list pictures ahead, one car a frame after the scene has started, so that the
/// first opening of a list finds them ready instead of drawing them all in one frame.
/// </summary>
public sealed class CarPictureWarmUp : Component
{
    public SaveGame? savegame;
    public CarPictureSource? pictures;

    private int _next;

    protected override void OnUpdate()
    {
        if (savegame == null || pictures == null || _next >= savegame.cars.Length)
        {
            Enabled = false;
            return;
        }
        pictures.Of(_next++);
    }
}
