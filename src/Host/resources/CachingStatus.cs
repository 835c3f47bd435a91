namespace Host.Resources;

/// <summary>The phase of one cache-or-download load.</summary>
public enum CachingStatus
{
    Download = 0,
    Caching = 1,
    Read = 2,
    Completed = 3,
}
