using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>The F0 marker's item; it shows nothing yet.</summary>
public class F0Item : Behaviour
{
    public void Setup() { }
}
