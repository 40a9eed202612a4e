namespace Vexibeat.Engine;

/// <summary>A live graphic with everything its tree contributes: where it is, the group alpha and whether rays reach it.</summary>
internal readonly record struct UIElement(UIGraphic Graphic, UIFrame Frame, float Alpha, bool BlocksRaycasts, Canvas Canvas);
