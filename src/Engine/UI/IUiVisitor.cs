namespace Engine;

/// <summary>
/// Receives the drawables of a canvas in draw order (see <see cref="UiCanvas.Walk"/>). A renderer
/// implements it once and reuses the instance every frame.
/// </summary>
public interface IUiVisitor
{
    void VisitImage(UiImage image, in UiFrame frame);
    void VisitText(UiText text, in UiFrame frame);
}
