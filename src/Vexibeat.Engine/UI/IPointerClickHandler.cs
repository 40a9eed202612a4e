namespace Vexibeat.Engine;

/// <summary>The pointer went down and came up again over this object. The event goes to the nearest object from the hit graphic upwards that has a handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(UIPointerEvent e);
}
