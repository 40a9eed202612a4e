namespace Vexibeat.Engine;

/// <summary>The pointer that went down over this object was released, wherever it is now. The event goes to the nearest object from the hit graphic upwards that has a handler.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(UIPointerEvent e);
}
