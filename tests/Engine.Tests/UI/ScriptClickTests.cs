/*
 * Plays short input scripts against a headless UI and checks which widget reacts and what the log
 * says. A script line is a frame number, a command and its argument; Play parses the text and
 * attaches a player to the runtime, and the commands then happen as the test runs frames. Most
 * tests share the scene from Build, where an alert covers a button, and hide the alert when the
 * button should be free. Clicks aim at the centre of the widget's drawn box, which is where the
 * coordinates in the expected log lines come from.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A script's click is a player's click: a press and release where the widget is drawn.</summary>
public class ScriptClickTests
{
    private sealed class Scene
    {
        public required UiButton Garage;
        public required UiButton Ok;
        public required SceneObject Alert;
        /// <summary>
        /// Names are added in the order the clicks arrive, so tests can check sequence as well as
        /// count.
        /// </summary>
        public readonly List<string> Clicks = new();
    }

    // A panel with its button, and an alert card on a canvas drawn above it, covering the button.
    private static Scene Build()
    {
        var hud = UiBuild.Canvas("Hud");
        var garage = UiBuild.Button(hud.Owner, "btn_Garagem", "Garagem");
        garage.Rect.Place(Vector2.Zero, new Vector2(500f, 300f), new Vector2(200f, 60f));
        // The higher sort order puts this canvas over Hud, so the card takes clicks meant for what
        // lies beneath it.
        var top = UiBuild.Canvas("Alertas", sortOrder: 10);
        var alert = UiBuild.Panel(top.Owner, "Alerta", new Color4(0.1f, 0.1f, 0.1f));
        // The card spans x 400 to 880 and y 200 to 520, which contains the garage button's centre
        // at (600, 330).
        alert.Rect.Place(Vector2.Zero, new Vector2(400f, 200f), new Vector2(480f, 320f));
        var ok = UiBuild.Button(alert.Owner, "btn_OK", "OK");
        ok.Rect.Place(Vector2.Zero, new Vector2(180f, 240f), new Vector2(120f, 56f));
        var s = new Scene { Garage = garage, Ok = ok, Alert = alert.Owner };
        garage.OnClick.AddListener(() => s.Clicks.Add("garagem"));
        ok.OnClick.AddListener(() =>
        {
            s.Clicks.Add("ok");
            // Hiding the card uncovers the garage button, so a later click at the same place
            // reaches it.
            alert.Owner.SetActive(false);
        });
        return s;
    }

    private static void Play(UiEngine e, string script) => new ScriptPlayer(InputScript.Parse(script)).Attach(e.Runtime);

    [Fact]
    public void A_click_on_a_button_under_an_alert_goes_to_the_alert_and_the_log_says_so()
    {
        using var e = new UiEngine();
        var s = Build();
        // The first click lands on the alert and adds nothing to Clicks, the second closes the
        // alert, and the third gets through to the garage button. The OK centre is 400 + 180 + 60
        // = 640 across and 200 + 240 + 28 = 468 down.
        Play(e, "1 click btn_Garagem\n4 click btn_OK\n8 click btn_Garagem");
        e.Frames(12);
        Assert.Equal(["ok", "garagem"], s.Clicks);
        Assert.Contains("script line 1: click btn_Garagem at (600, 330) went to Alerta, drawn over it", e.LogLines);
        Assert.Contains("click btn_OK at (640, 468)", e.LogLines);
        Assert.Contains("click btn_Garagem at (600, 330)", e.LogLines);
    }

    [Fact]
    public void A_click_finds_the_widget_where_it_is_drawn_after_a_layout_change()
    {
        using var e = new UiEngine();
        var s = Build();
        s.Alert.SetActive(false);
        e.Frames(2);
        // The new position is set with no frame run before the script is attached, so the click
        // must use the new box: (20 + 100, 600 + 30) = (120, 630).
        s.Garage.Rect.AnchoredPosition = new Vector2(20f, 600f);
        Play(e, "2 click btn_Garagem");
        e.Frames(2);
        Assert.Equal(["garagem"], s.Clicks);
        Assert.Contains("click btn_Garagem at (120, 630)", e.LogLines);
    }

    [Fact]
    public void A_hidden_or_missing_widget_is_not_clicked_and_the_line_is_named()
    {
        using var e = new UiEngine();
        var s = Build();
        s.Alert.SetActive(false);
        // btn_OK exists but sits in the hidden alert, while btn_Nada was never made; both get the
        // same message.
        Play(e, "1 click btn_OK\n2 click btn_Nada");
        e.Frames(4);
        Assert.Empty(s.Clicks);
        Assert.Contains("script line 1: no widget named 'btn_OK' on screen", e.LogLines);
        Assert.Contains("script line 2: no widget named 'btn_Nada' on screen", e.LogLines);
    }

    [Fact]
    public void A_click_focuses_a_field_and_typed_text_goes_into_it()
    {
        using var e = new UiEngine();
        var canvas = UiBuild.Canvas();
        var field = UiBuild.InputField(canvas.Owner, "FileName");
        field.Rect.Place(Vector2.Zero, new Vector2(40f, 100f), new Vector2(320f, 52f));
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        // The text after "type" is taken whole, with its space. The click comes first because
        // typing needs a focused field, and Enter then submits once and drops the focus.
        Play(e, "1 click FileName\n3 type Tatu azul.wav\n4 tap Enter");
        e.Frames(6);
        Assert.Equal(["Tatu azul.wav"], submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_real_pointer_that_moves_takes_over_from_the_script()
    {
        using var e = new UiEngine();
        var s = Build();
        s.Alert.SetActive(false);
        Play(e, "1 click btn_Garagem");
        e.Frames(3);
        // The backend's own mouse has not moved yet, so the scripted position still holds here.
        Assert.Equal(new Vector2(600f, 330f), e.Runtime.Input.MousePosition);
        e.MoveMouse(new Vector2(5f, 5f));
        e.Frames(1);
        Assert.Equal(new Vector2(5f, 5f), e.Runtime.Input.MousePosition);
    }
    [Fact]
    public void Point_moves_the_pointer_to_a_widget_or_a_screen_point_without_pressing()
    {
        using var e = new UiEngine();
        var s = Build();
        s.Alert.SetActive(false);
        var hovered = new List<string?>();
        Play(e, "1 point btn_Garagem\n3 point 10 700\n5 point btn_Nada");
        for (var i = 0; i < 6; i++)
        {
            e.Frames(1);
            hovered.Add(e.Ui.Hovered?.Name);
        }
        Assert.Empty(s.Clicks);
        Assert.False(s.Garage.IsPressed);
        Assert.Equal("btn_Garagem", hovered[2]);
        Assert.Equal(new Vector2(10f, 700f), e.Runtime.Input.MousePosition);
        Assert.Null(hovered[4]);
        Assert.Contains("script line 3: no widget named 'btn_Nada' on screen", e.LogLines);
    }
}
