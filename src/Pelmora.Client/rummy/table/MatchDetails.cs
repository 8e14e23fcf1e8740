/*
 * Holds plain data for one table template, with two read-only values worked out from the stored
 * fields.
 */
namespace Rummy;

/// <summary>A table template as a listing could deliver it (JSON keys are the field names).</summary>
public sealed class MatchDetails
{
    public string _id = "";
    public long catid;
    public string cid = "";
    public string templateid = "";
    public string templatename = "";
    public int noofdecks;
    public int noofplayers;
    public float pointsvalue;
    public int round;
    public float bonuspercent;
    public float discountpercent;
    public long maxpoints;
    public bool ismultipletableallowed;
    public bool isactive;
    public float commisionpercent;
    public long StartTime;
    public long WaitingTime;
    public long DelayTime;
    public long timeSlot;
    public string JoinedContestStart = "";

    /// <summary>
    /// Recalculated on each read, so it follows changes to either field: 0.5 a point with 80 points
    /// gives 40.
    /// </summary>
    public float price => pointsvalue * maxpoints;
    public float orignalPrice => pointsvalue;
}
