using System.Numerics;
using Engine;
using Game.Music;

namespace Game.Content;

/// <summary>
/// The music panel as laid out for a 1280 × 720 canvas: a "Música" button at the top right opens a dark
/// panel with the playlist, its placeholder, "Adicionar" (the file picker) and "Limpar". The player itself
/// sits on its own root object, so hiding a HUD canvas never pauses the music.
/// </summary>
public static class MusicPanel
{
    /// <summary>
    /// Split at the semicolons to give the picker its filters. The split does not trim, so keep
    /// spaces out when adding a pattern.
    /// </summary>
    public const string AudioFilters = "*.wav;*.ogg;*.mp3;*.flac";
    /// <summary>
    /// Names the Adicionar button, so the wording has to follow that button's label.
    /// </summary>
    public const string PlaceholderText = "Nenhuma música. Toque em Adicionar para escolher arquivos de áudio.";

    /// <summary>
    /// The fourth number is alpha: at 0.88 the scene shows faintly through the panel.
    /// </summary>
    public static readonly Color4 PanelColor = new(0.055f, 0.065f, 0.09f, 0.88f);
    public static readonly Color4 PanelBorder = new(0.32f, 0.38f, 0.5f, 0.55f);
    public static readonly Color4 ListColor = new(0f, 0f, 0f, 0.3f);
    public static readonly Color4 RowColor = new(0.15f, 0.17f, 0.23f, 0.96f);
    public static readonly Color4 TrackColor = new(1f, 1f, 1f, 0.1f);
    public static readonly Color4 FillColor = new(0.3f, 0.74f, 1f);
    public static readonly Color4 HintColor = new(0.7f, 0.74f, 0.82f);
    public static readonly Color4 StateColor = new(1f, 0.78f, 0.4f);
    public static readonly Color4 AddColor = new(0.17f, 0.6f, 0.35f);
    public static readonly Color4 ClearColor = new(0.52f, 0.21f, 0.23f);
    public static readonly Color4 ButtonDark = new(0.1f, 0.12f, 0.17f, 0.9f);
    public static readonly Color4 FieldColor = new(0.16f, 0.18f, 0.24f);

    /// <summary>Builds the panel under a canvas object and returns its player.</summary>
    public static MusicPlayer Build(SceneObject canvasRoot)
    {
        using var batch = canvasRoot.Runtime.Lifecycle.Batch();

        var open = UiBuild.Button(canvasRoot, "btn_Musica", "Música", ButtonDark, 24f);
        open.Rect.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(172f, 56f));
        Outline(open.GetComponent<UiImage>()!, 28f);
        var toggle = open.Owner.AddComponent<MusicPanelToggle>();
        open.OnClick.BindPersistent(toggle, nameof(MusicPanelToggle.Toggle));

        var panelImage = UiBuild.Image(canvasRoot, "MusicPanel", PanelColor);
        panelImage.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 600f));
        Outline(panelImage, 20f);
        var panel = panelImage.Owner;
        // Over the HUD's buttons and the minimap's frame, with its file picker.
        Game.UI.ScreenLayers.OverHud(panel);
        panel.AddComponent<Game.UI.PopupPanel>();
        panel.SetActive(false);
        toggle.panel = panel;

        var title = UiBuild.Text(panel, "txt_Titulo", "Minhas músicas", 30f, TextAlign.MiddleLeft);
        title.Bold = true;
        title.Rect.TopStrip(44f, 22f, 28f, 100f);
        var hint = UiBuild.Text(panel, "txt_Dica", "Toque numa música para ouvir; toque de novo para pausar.", 22f,
            TextAlign.MiddleLeft, HintColor);
        hint.Rect.TopStrip(30f, 66f, 28f, 100f);

        var close = UiBuild.Button(panel, "btn_FecharMusica", "×", ButtonDark, 32f);
        close.Rect.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(52f, 52f));
        Outline(close.GetComponent<UiImage>()!, 26f);
        close.OnClick.BindPersistent(panel, nameof(SceneObject.SetActive), false);

        var list = UiBuild.ScrollList(panel, "Lista", out var rows, 8f, ListColor);
        list.Rect.Stretch(24f, 112f, 24f, 96f);
        list.GetComponent<UiImage>()!.CornerRadius = 14f;
        // The player finds the placeholder as the second child of the rows' parent.
        var placeholder = UiBuild.Text(list.Owner, "Placeholder", PlaceholderText, 22f, TextAlign.Center, HintColor);
        placeholder.Rect.Stretch(60f, 0f, 60f, 0f);
        ScrollBar.Attach(list);

        var clear = UiBuild.Button(panel, "btn_Limpar", "Limpar", ClearColor, 24f);
        clear.Rect.Place(new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(170f, 56f));
        var add = UiBuild.Button(panel, "btn_Adicionar", "Adicionar", AddColor, 24f);
        add.Rect.Place(new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(220f, 56f));

        var pickerObj = panel.CreateChild("FilePicker");
        pickerObj.SetActive(false);
        pickerObj.AddComponent<UiRect>().Stretch();
        // Opaque under the picker's own backdrop, so the playlist does not show through it.
        pickerObj.AddComponent(new UiImage { Color = new Color4(0.12f, 0.13f, 0.17f), CornerRadius = 20f });
        var address = Field(pickerObj, "Address");
        var fileName = Field(pickerObj, "FileName");
        var picker = pickerObj.AddComponent(new FilePicker
        {
            TitleText = "Escolher música",
            SubmitLabel = "Adicionar",
            CancelLabel = "Cancelar",
            NameLabel = "Nome do arquivo",
            EmptyText = "Nenhuma pasta ou arquivo de áudio aqui.",
            UnreadableText = "Não foi possível abrir {0} ({1}).",
            NotFoundText = "a pasta não existe",
            AccessDeniedText = "acesso negado",
            Filters = AudioFilters.Split(';').ToList(),
            StartDirectory = MusicFolder(),
            AddressField = address,
            NameField = fileName,
        });
        add.OnClick.BindPersistent(pickerObj, nameof(SceneObject.SetActive), true);

        var playerObj = new SceneObject("MusicPlayer");
        // The player's own songs play on through the game's pause.
        playerObj.AddComponent(new AudioSource { FollowsGameTime = false });
        var player = playerObj.AddComponent(new MusicPlayer
        {
            directory = address,
            fileName = fileName,
            musicContainer = rows.Owner,
            musicPrefab = RowTemplate(canvasRoot.Runtime),
        });
        clear.OnClick.BindPersistent(player, nameof(MusicPlayer.ApagarDados));
        // The player rebuilds the path from the two fields; the submitted path is not passed on.
        picker.OnSubmit.BindPersistent(player, nameof(MusicPlayer.AdicionarMusica));
        return player;
    }

    /// <summary>One row: the title over a thin progress bar, the whole row a button.</summary>
    private static Template RowTemplate(Runtime runtime)
    {
        var template = new Template(runtime, "MusicRow");
        var root = template.Root;
        root.AddComponent<UiRect>().Size = new Vector2(0f, 68f);
        root.AddComponent(new UiImage { Color = RowColor, CornerRadius = 12f });
        var button = root.AddComponent<UiButton>();
        var row = root.AddComponent<MusicPrefabBehav>();

        var name = UiBuild.Text(root, "txt_Name", "", 24f, TextAlign.MiddleLeft);
        name.Wrap = false;
        name.Ellipsis = true;
        // The bottom inset of 10 lifts the title's centre, making room for the progress bar under
        // it.
        name.Rect.Stretch(20f, 0f, 20f, 10f);

        var track = UiBuild.Image(root, "Barra", TrackColor);
        // Lets a press on the bar reach the row's button, as the whole row is meant to respond.
        track.CatchesPointer = false;
        track.CornerRadius = 2.5f;
        track.Rect.AnchorMin = new Vector2(0f, 1f);
        track.Rect.AnchorMax = new Vector2(1f, 1f);
        track.Rect.Pivot = new Vector2(0.5f, 1f);
        // With the anchors at both sides, the width is relative to the row: -40 leaves 20 free at
        // each end, so a row 800 wide gets a bar of 760. The bar is 5 high and ends 10 above the
        // row's bottom edge.
        track.Rect.Size = new Vector2(-40f, 5f);
        track.Rect.AnchoredPosition = new Vector2(0f, -10f);
        var fill = UiBuild.Image(track.Owner, "fillbar", FillColor);
        fill.CatchesPointer = false;
        fill.Fill = FillMode.Horizontal;
        // Starts empty; the row script holds this image as its fillbar.
        fill.FillAmount = 0f;
        fill.Rect.Stretch();

        // Loading or not playable, on the right of the title.
        var state = UiBuild.Text(root, "txt_Estado", "", 20f, TextAlign.MiddleRight, StateColor);
        state.Wrap = false;
        state.CatchesPointer = false;
        state.Rect.AnchorMin = new Vector2(1f, 0f);
        state.Rect.AnchorMax = new Vector2(1f, 1f);
        state.Rect.Pivot = new Vector2(1f, 0.5f);
        // The height is relative too: a row of 68 gives 58, and the shift of -5 puts it at 0 to 58
        // from the top. That is the same band as the title, so both texts share a centre line.
        state.Rect.Size = new Vector2(180f, -10f);
        state.Rect.AnchoredPosition = new Vector2(-20f, -5f);
        // Inactive in the template, so a row shows no state text until something activates it.
        state.Owner.SetActive(false);

        // The script gets its parts by reference, so renaming the child objects does not affect
        // these fields.
        row.txt_Name = name;
        row.fillbar = fill;
        row.txt_Estado = state;
        button.OnClick.BindPersistent(row, nameof(MusicPrefabBehav.onClick));
        return template;
    }

    /// <summary>
    /// Gives buttons and panel the same border; only the corner radius differs, and half the height
    /// makes a square button round, as 26 does for the close button of 52.
    /// </summary>
    private static void Outline(UiImage image, float cornerRadius)
    {
        image.CornerRadius = cornerRadius;
        image.BorderWidth = 1.5f;
        image.BorderColor = PanelBorder;
    }

    /// <summary>
    /// Makes an empty input field in the panel's dark colours, used for the picker's address and
    /// file name.
    /// </summary>
    private static UiInputField Field(SceneObject parent, string name)
    {
        var field = UiBuild.InputField(parent, name, "", 20f);
        field.Color = FieldColor;
        field.TextColor = new Color4(0.93f, 0.95f, 1f);
        field.BorderColor = new Color4(0.3f, 0.34f, 0.44f);
        return field;
    }

    /// <summary>The user's music folder when there is one, else the home folder.</summary>
    public static string MusicFolder() => UserFolders.Music();
}
