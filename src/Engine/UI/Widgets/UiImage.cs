namespace Engine;

public enum FillMode
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>From the left edge (or the right with FillFromEnd).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top with FillFromEnd).</summary>
    Vertical,
    /// <summary>A clock hand from twelve o'clock, clockwise.</summary>
    Radial,
}

/// <summary>A coloured box or a picture, optionally rounded, partly filled or with a border.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture? Texture { get; set; }
    public FillMode Fill { get; set; } = FillMode.None;
    /// <summary>0 to 1; how much of the image the fill shows.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool FillFromEnd { get; set; }
    /// <summary>Corner radius in canvas units; half the shorter side makes a pill or a circle. Plain colour only.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Draws an ellipse inscribed in the rectangle instead of a box.</summary>
    public bool Ellipse { get; set; }
    /// <summary>Fits a picture inside the rectangle keeping its proportions.</summary>
    public bool KeepAspect { get; set; }
    public float BorderWidth { get; set; }
    public Color4 BorderColor { get; set; } = Color4.Black;

    /// <summary>The box the picture occupies inside a rectangle's local box.</summary>
    public UiBox ContentBox(UiBox box)
    {
        if (!KeepAspect || Texture is not { Width: > 0, Height: > 0 } t || box.Width <= 0 || box.Height <= 0) return box;
        var aspect = (float)t.Width / t.Height;
        var w = box.Width;
        var h = w / aspect;
        if (h > box.Height)
        {
            h = box.Height;
            w = h * aspect;
        }
        return new UiBox(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }

    protected internal override void Paint(UiPainter p, UiRect rect)
    {
        var box = ContentBox(rect.LocalBox);
        var color = DrawColor;
        var amount = Math.Clamp(FillAmount, 0f, 1f);
        var hasPicture = Texture is { IsOnGpu: true };
        switch (Fill)
        {
            case FillMode.Radial:
                p.FillRadial(box, amount, color, hasPicture ? Texture : null, Ellipse);
                return;
            case FillMode.Horizontal or FillMode.Vertical when amount < 1f:
            {
                if (amount <= 0f) return;
                var (part, uv) = Fill == FillMode.Horizontal
                    ? FillFromEnd
                        ? (new UiBox(box.Right - box.Width * amount, box.Y, box.Width * amount, box.Height), new UiBox(1f - amount, 0f, amount, 1f))
                        : (new UiBox(box.X, box.Y, box.Width * amount, box.Height), new UiBox(0f, 0f, amount, 1f))
                    : FillFromEnd
                        ? (new UiBox(box.X, box.Y, box.Width, box.Height * amount), new UiBox(0f, 0f, 1f, amount))
                        : (new UiBox(box.X, box.Bottom - box.Height * amount, box.Width, box.Height * amount), new UiBox(0f, 1f - amount, 1f, amount));
                if (hasPicture) p.DrawTexture(Texture!, part, uv, color);
                else p.FillRect(part, color);
                return;
            }
        }
        if (hasPicture) p.DrawTexture(Texture!, box, new UiBox(0, 0, 1, 1), color);
        else if (Ellipse) p.FillEllipse(box, color);
        else p.FillRoundedRect(box, CornerRadius, color);
        if (BorderWidth > 0f)
        {
            var border = BorderColor with { A = BorderColor.A * Tint.A };
            if (Ellipse) p.StrokeEllipse(box, BorderWidth, border);
            else p.StrokeRoundedRect(box, CornerRadius, BorderWidth, border);
        }
    }
}
