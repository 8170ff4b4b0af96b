/*
 * Builds a hidden card at the bottom centre of the canvas, with a line of text and a button that
 * opens the garage list. A PlatformHint on the canvas receives the card, the list, the player and
 * the platform's zone, and the spawner's enter event calls its Show.
 */
using System.Numerics;
using Engine;
using Game.Acquisition;
using Game.World;

namespace Game.Content;

/// <summary>The card over the on-foot controls that offers the garage list while the character stands on the platform.</summary>
public static class PlatformHintCard
{
    public const string ButtonName = "btn_AbrirGaragem";

    public static PlatformHint Build(SceneObject canvas, PanelSwitch garage, SpawnCarros spawner, Transform? player, SceneObject? enterButton = null)
    {
        var card = UiBuild.Rect(canvas, "DicaPlataforma").Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(460f, 116f), new Vector2(0.5f, 1f));
        card.Owner.AddComponent(new UiImage { Color = Palette.Panel, CornerRadius = 16f });
        var text = UiBuild.Text(card.Owner, "Texto", "Plataforma da garagem: traga um carro seu", 19f, TextAlign.Center, Palette.Text);
        text.Rect.TopStrip(34f, 8f, 16f, 16f);
        var open = UiBuild.Button(card.Owner, ButtonName, KeyLabels.Fill("Abrir a garagem  [{Garagem}]", Runtime.Current.Input.Bindings), Palette.Accent, 22f, Palette.Night);
        // Bottom-anchored: in the 116-unit card the button spans 48 to 104 from the top, clear of
        // the text strip, which ends at 42.
        open.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(300f, 56f), new Vector2(0.5f, 1f));
        open.OnClick.BindPersistent(garage, nameof(PanelSwitch.Open));
        card.Owner.SetActive(false);

        var zone = spawner.Owner.FindDeep("SpawnZona");
        // Added to the canvas, not the card, so the component stays active while the card is
        // hidden. With no SpawnZona under the spawner, its zone is null.
        var hint = canvas.AddComponent(new PlatformHint
        {
            card = card.Owner, list = garage, player = player, zone = zone?.Transform, enterButton = enterButton,
        });
        // The zone's own size; without one the hint keeps its default, the deck's.
        if (zone?.GetComponent<CylinderCollider>() is { } deck) hint.radius = deck.Radius;
        spawner.eventEnter.BindPersistent(hint, nameof(PlatformHint.Show));
        return hint;
    }
}
