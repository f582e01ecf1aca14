namespace Norvane.Asset;

/// <summary>A bundle that cannot be opened, loaded or released as asked.</summary>
public sealed class AssetBundleException : Exception
{
    public AssetBundleException(string message)
        : base(message)
    {
    }
}
