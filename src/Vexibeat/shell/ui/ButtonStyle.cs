/*
 * Offers two button styles; Primary has the value zero, so an unset field holds it.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Util;

namespace Vexibeat.Shell;

public enum ButtonStyle { Primary, Secondary }
