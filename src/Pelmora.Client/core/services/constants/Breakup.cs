/// <summary>One prize row: ranks <see cref="wf"/> to <see cref="wt"/> (equal for a single rank) each win <see cref="wa"/>.</summary>
public class Breakup
{
    public int wf;
    public int wt;
    public float wa;
}
