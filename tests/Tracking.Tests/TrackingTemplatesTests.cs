/*
 * Checks that the tracking settings file becomes a working front object, and that unusable
 * settings still give a list plus a logged error. The first test follows the whole path: register
 * the template, load it, instantiate it, then look at the trackers it made. The others hand
 * ReadTrackerTypes a path directly, so no template or object is involved.
 */
using Strata.Engine;
using Tervalo.Tracking;

namespace TrackingLayerTests;

public class TrackingTemplatesTests : TrackingFixture
{
    [Fact]
    public void The_shipped_settings_build_a_front_with_the_analytics_tracker()
    {
        TrackingTemplates.Register();
        var template = Assert.IsType<GameObject>(Resources.Load(TrackingTemplates.TemplatePath));
        Assert.Equal(new[] { TrackerType.Firebase }, template.GetComponent<TrackingManager>()!.trackerTypes);
        Assert.Empty(LogLines.Errors);

        // Instance must be the component on the instantiated copy, not the one on the loaded
        // template.
        var front = EngineObject.Instantiate(template).GetComponent<TrackingManager>()!;
        Assert.Same(front, TrackingManager.Instance);
        Assert.Single(TrackingManager.Trackers);
    }

    /// <summary>
    /// The first row keeps two of its four entries and names the bad one by its index; the other
    /// rows keep nothing.
    /// </summary>
    [Theory]
    [InlineData("{ \"trackerTypes\": [\"Firebase\", \"Nope\", 1, 7] }", 2, "field \"trackerTypes[1]\"")]
    [InlineData("{ \"trackerTypes\": \"Firebase\" }", 0, "field \"trackerTypes\" must be a list")]
    [InlineData("{ }", 0, "field \"trackerTypes\" is missing")]
    [InlineData("{ \"trackerTypes\": [", 0, "not valid JSON")]
    [InlineData("[0]", 0, "one JSON object")]
    public void Faulty_settings_give_one_clear_error_and_keep_what_can_be_read(string json, int kept, string message)
    {
        Directory.CreateDirectory(DataDir);
        string path = Path.Combine(DataDir, TrackingTemplates.FileName);
        File.WriteAllText(path, json);

        var types = TrackingTemplates.ReadTrackerTypes(path);

        Assert.Equal(kept, types.Count);
        var error = Assert.Single(LogLines.Errors, e => e.Contains(message));
        Assert.StartsWith(TrackingTemplates.FileName + ": ", error);
    }

    [Fact]
    public void A_missing_settings_file_is_an_error_and_an_empty_list()
    {
        var types = TrackingTemplates.ReadTrackerTypes(Path.Combine(DataDir, "absent", TrackingTemplates.FileName));
        Assert.Empty(types);
        Assert.Single(LogLines.Errors);
    }

}
