namespace Vexibeat.Engine;

/// <summary>The pointer moved over this object. The event goes to the nearest object from the hit graphic upwards that has a handler.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(UIPointerEvent e);
}
