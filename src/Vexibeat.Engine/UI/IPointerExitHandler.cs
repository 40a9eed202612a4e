namespace Vexibeat.Engine;

/// <summary>The pointer left this object. The event goes to the nearest object from the hit graphic upwards that has a handler.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(UIPointerEvent e);
}
