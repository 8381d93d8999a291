namespace Orvanto.GRDP;

/// <summary>The consent answer, stored in the user record as its number.</summary>
public enum ConsentValue
{
    none = 0,
    accepted = 1,
    declined = 2,
}
