namespace Sinkhole.Engine.Text;

// Placeholder until the text system lands: an empty label of roughly the right size.
public static partial class TextRenderer
{
    public static partial RenderedText Render(in TextRequest request)
    {
        int w = Math.Max(1, (int)(request.TaggedText.Length * request.FontSize * 0.5f));
        int h = Math.Max(1, (int)(request.FontSize * 1.2f));
        return new RenderedText { Width = w, Height = h, Rgba = new byte[w * h * 4] };
    }
}
