namespace Vexibeat.Engine;

/// <summary>The pointer went down over this object (or a child without a handler of its own). The event goes to the nearest object from the hit graphic upwards that has a handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(UIPointerEvent e);
}
