namespace Sinkhole.Engine.Rendering;

/// <summary>Draw order bands of materials: lower values draw first; from <see cref="Transparent"/> on, blended without depth writes.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Opaque = 2000;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
