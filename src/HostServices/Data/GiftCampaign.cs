namespace HostServices.Data;

/// <summary>A group of gift codes with one on/off switch: a closed campaign's codes all answer "closed".</summary>
public sealed record GiftCampaign(string Id, string Name, bool IsOpen, long CreatedMs, long CodeCount);
