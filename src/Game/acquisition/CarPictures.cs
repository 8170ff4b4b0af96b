using Engine;

namespace Game.Content.Cars;

/// <summary>List pictures of the catalogue cars, rendered from the cars themselves (a placeholder without a window).</summary>
public static class CarPictures
{
    public static readonly ThumbnailOptions Row = new(Width: 240, Height: 150, Yaw: 118f, Pitch: 14f, FieldOfView: 28f, Padding: 1.04f);

    public static Texture? Render(Runtime runtime, Template car)
    {
        var renderer = runtime.GetService<RenderSystem>();
        return renderer?.RenderThumbnail(car, Row);
    }

    /// <summary>The car's picture with its paint material drawn as <paramref name="paint"/> (a car in its owner's colours).</summary>
    public static Texture? RenderPainted(Runtime runtime, Template car, Material templatePaint, Material paint) =>
        runtime.GetService<RenderSystem>()?.RenderThumbnail(car.Root, Row, templatePaint, paint);
}
