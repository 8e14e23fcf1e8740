namespace ServerLudo;

/// <summary>A further listing envelope; no reply is read into it.</summary>
public class Acpt
{
    public Listing? data;
}
