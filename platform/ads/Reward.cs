namespace Platform.Ads;

/// <summary>What a fully watched rewarded video grants, as the ad unit describes it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "The advertisement network's own name for what the rewarded event carries.")]
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;

    public override string ToString() => $"{Amount} {Type}";
}
