/*
 * Builds the list of owned cars as a hidden card and returns the component that fills it. That
 * component gets the save, the spawner, the scroll content and a row template, while the switch
 * that opens and closes the card goes out separately for the caller's buttons.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.State;
using Game.World;

namespace Game.Content;

/// <summary>The driving scene's garage list: a card with the owned cars, each row bringing its car onto the platform.</summary>
public static class GaragePanel
{
    public static GaragemCarrosOnGame Build(SceneObject canvas, SaveGame save, SpawnCarros spawner, out PanelSwitch toggle)
    {
        var panel = UiBuild.Rect(canvas, "GaragemCarrosOnGame").Place(new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(520f, 560f));
        panel.Owner.AddComponent(new UiImage { Color = Palette.Panel, CornerRadius = 18f });
        Game.UI.ScreenLayers.OverHud(panel.Owner);
        // On an object of its own, since the panel is inactive while closed and could not host its
        // own switch.
        toggle = new SceneObject("Painel_Garagem").AddComponent(new PanelSwitch { panel = panel.Owner });

        var title = UiBuild.Text(panel.Owner, "Titulo", "Minha Garagem", 32f, TextAlign.MiddleLeft, Palette.Accent);
        title.Bold = true;
        title.Rect.TopStrip(60f, 8f, 24f, 80f);
        var close = UiBuild.Button(panel.Owner, "btn_FecharGaragem", "×", Palette.Stop, 26f);
        close.Rect.Place(new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(52f, 48f));
        close.OnClick.BindPersistent(toggle, nameof(PanelSwitch.Close));
        // DrivingHud looks this text up by the name "Dica" to add a mouse wording.
        var hint = UiBuild.Text(panel.Owner, "Dica", "Toque num carro para levá-lo à plataforma", 18f, TextAlign.MiddleLeft, Palette.Muted);
        hint.Rect.TopStrip(28f, 62f, 24f, 24f);

        var list = UiBuild.ScrollList(panel.Owner, "Lista", out var content, spacing: 8f);
        list.Rect.Stretch(12f, 96f, 12f, 14f);
        // Pressing a row also closes the list, through the switch made above.
        var row = CarRow.Build("CarroUIPrefab_Jogo", showOwned: true, onPress: (toggle, nameof(PanelSwitch.Close), null));
        panel.Owner.AddComponent<Game.UI.PopupPanel>();
        panel.Owner.SetActive(false);
        return panel.Owner.AddComponent(new GaragemCarrosOnGame
        {
            savegame = save, container = content.Transform, prefabUI = row, spawnScript = spawner,
        });
    }
}
