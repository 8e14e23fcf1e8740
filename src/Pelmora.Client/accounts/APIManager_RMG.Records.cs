/// <summary>Result codes "rs" of the real-money auth service; the client acts on Success, MobileVerificationRequired and OtpVerificationRequired.</summary>
public enum optApiResponse_RMG
{
    Failed = 0,
    Success = 1,
    Exception = 2,
    InvalidRequest = 3,
    NoRecordFound = 4,
    MobileVerificationRequired = 101,
    TokenInvalid = 102,
    MobileNoRequired = 103,
    OtpVerificationRequired = 104,
    InvalidReferCode = 105,
    MobileNoAlreadyExists = 106,
    InvalidOtp = 107,
    AlreadyVerified = 108,
    LevelNoIsRequired = 109,
    InvalidEmail = 110,
    EmailAlreadyExists = 111,
}

// Request bodies: plain fields in this order, so a text never set is written as "" and integers as numbers.

/// <summary>Body of the number check.</summary>
public class Register_RMG
{
    public int languageTypeId;
    public string mn = "";
    public int ty;
}

/// <summary>Body of the referral sign-up.</summary>
public class RefferScreen_RMG
{
    public string mn = "";
    public string nm = "";
    public string rc = "";
    public string tkn = "";
    public int ty;
}

/// <summary>Body of the code check and of the resend (with an empty code).</summary>
public class Otp_RMG
{
    public string mn = "";
    public string otp = "";
    public string tkn = "";
    public int ty;
}

/// <summary>Reply of the number check, the sign-up, the code check and the resend.</summary>
public class Sinup_RMG
{
    public int rs;
    public SinupRes_RMG? res;
}

public class SinupRes_RMG
{
    public string? tkn;
    public string? nm;
    public string? img;
    public string? uk;
    public string? token_type;
    public string? refresh_token;
    public bool isprofileactivated;
}

/// <summary>The code check's reply read a second time; nothing of it is used.</summary>
public class ResData_RMG
{
    public AuthSave_RMG? res;
}

public class AuthSave_RMG
{
    public string? tkn;
    public string? token_type;
    public string? refresh_token;
}
