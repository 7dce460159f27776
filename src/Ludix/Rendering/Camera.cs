using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;

namespace Ludix.Rendering;

/// <summary>
/// The orthographic camera over the world. <see cref="OrthographicSize"/> is half the visible height in world units;
/// the default 9.6 shows the 1080 × 1920 reference area at 100 reference pixels per unit. The camera draws into the
/// play area (its viewport), which the host fits into the window.
/// </summary>
public sealed class Camera : Component
{
    public const float DEFAULT_ORTHOGRAPHIC_SIZE = 9.6f;

    private List<Camera>? enabledIn;
    private float orthographicSize = DEFAULT_ORTHOGRAPHIC_SIZE;

    /// <summary>The first enabled camera of the running engine, or null.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.Cameras is { Count: > 0 } cameras ? cameras[0] : null;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The orthographic size must be a positive number.");
            orthographicSize = value;
        }
    }

    /// <summary>The colour of the play area behind everything drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.08f, 0.09f, 0.14f, 1f);

    /// <summary>The viewport in window pixels from the top-left (the play area).</summary>
    public PixelRect PixelRect => PlayArea.Rect;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>Width divided by height of the viewport.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>Viewport pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * orthographicSize);

    /// <summary>Half the visible width in world units.</summary>
    public float OrthographicHalfWidth => orthographicSize * Aspect;

    /// <summary>A window point (pixels from the top-left) as a world point on the z = 0 plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint)
    {
        var local = PlayArea.WindowToPlayArea(screenPoint);
        var ppu = PixelsPerUnit;
        var centre = Transform.Position;
        return new Vector3(
            centre.X + (local.X - PixelWidth * 0.5f) / ppu,
            centre.Y + (PixelHeight * 0.5f - local.Y) / ppu,
            0f);
    }

    /// <summary>A world point as window pixels from the top-left.</summary>
    public Vector2 WorldToScreenPoint(Vector3 worldPoint) => PlayArea.PlayAreaToWindow(WorldToViewportPixels(worldPoint));

    /// <summary>A world point as play-area pixels from the top-left (where it is drawn).</summary>
    public Vector2 WorldToViewportPixels(Vector3 worldPoint)
    {
        var ppu = PixelsPerUnit;
        var centre = Transform.Position;
        return new Vector2(
            (worldPoint.X - centre.X) * ppu + PixelWidth * 0.5f,
            PixelHeight * 0.5f - (worldPoint.Y - centre.Y) * ppu);
    }

    /// <summary>The matrix from world units to play-area pixels from the top-left.</summary>
    public Matrix3x2 WorldToViewportMatrix
    {
        get
        {
            var ppu = PixelsPerUnit;
            var centre = Transform.Position;
            return Matrix3x2.CreateTranslation(-centre.X, -centre.Y)
                * Matrix3x2.CreateScale(ppu, -ppu)
                * Matrix3x2.CreateTranslation(PixelWidth * 0.5f, PixelHeight * 0.5f);
        }
    }

    protected internal override void OnEnable()
    {
        enabledIn = Engine.Current.Cameras;
        if (!enabledIn.Contains(this)) enabledIn.Add(this);
    }

    protected internal override void OnDisable() => enabledIn?.Remove(this);
}
