using System.Globalization;

public static class IntegerHelper
{
    /// <summary>Whole multiples of 100000 from 100000 up as lakhs ("1 Lakh", "5 Lakhs"); other values as plain digits.</summary>
    public static string ConvertPrizeToText(int value)
    {
        if (value < 100000 || value % 100000 != 0) return value.ToString(CultureInfo.InvariantCulture);
        var lakhs = (value / 100000).ToString(CultureInfo.InvariantCulture);
        return lakhs + (value < 200000 ? " Lakh" : " Lakhs");
    }
}
