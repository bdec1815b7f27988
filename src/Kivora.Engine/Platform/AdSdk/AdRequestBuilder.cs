/*
 * Collects ad request options through chained calls that return the same builder, then Build
 * passes it to AdRequest, which copies the lists and the dictionary. Changing the builder
 * afterwards does not alter a request already built.
 */
namespace Kivora.Engine.Platform.AdSdk;

public sealed class AdRequestBuilder
{
    internal readonly List<string> TestDevices = new();
    internal readonly List<string> Keywords = new();
    internal readonly Dictionary<string, string> Extras = new();
    internal Gender? GenderValue;
    internal DateTime? BirthdayValue;
    internal bool? ChildDirectedValue;

    public AdRequestBuilder AddTestDevice(string device) { TestDevices.Add(device); return this; }
    public AdRequestBuilder AddKeyword(string keyword) { Keywords.Add(keyword); return this; }
    public AdRequestBuilder SetGender(Gender gender) { GenderValue = gender; return this; }
    public AdRequestBuilder SetBirthday(DateTime birthday) { BirthdayValue = birthday; return this; }
    public AdRequestBuilder TagForChildDirectedTreatment(bool childDirected) { ChildDirectedValue = childDirected; return this; }
    /// <summary>
    /// The indexer lets a repeated key replace its earlier value, where Add would throw.
    /// </summary>
    public AdRequestBuilder AddExtra(string key, string value) { Extras[key] = value; return this; }
    public AdRequest Build() => new(this);
}
