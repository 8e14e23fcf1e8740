/// <summary>The fruit-slicing result widget: the same panel as <see cref="ResultDetails"/>, field for field.</summary>
public class ResultDetailsFruit : ResultDetails
{
}
