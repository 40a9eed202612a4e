/*
 * Tells the two directions apart, horizontal and vertical, for layout code.
 */
using System.Numerics;

namespace Vexibeat.Engine;

public enum LayoutAxis { Horizontal, Vertical }
