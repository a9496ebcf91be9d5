using AulaArcade.Engine;

namespace AulaArcade.Questions;

/// <summary>A label showing one lifetime statistic, read when its scene starts.</summary>
public class StadisticText : Component
{
    public Stadistic.Data DataType;

    protected override void Start()
    {
        var label = GetComponent<Label>();
        if (label != null) label.Text = (Stadistic.Get()?.GetData(DataType) ?? 0).ToString();
    }
}
