/*
 * Checks how the resource manager compares the bundles on a device with an updatable list and
 * decides which are usable, which must be updated and which files to delete. A local check works
 * on the running state, while a background check reads a newer list from the download folder and
 * fills TempCheckData. Most tests write lists and bundles through the fixture, run a check and
 * then inspect the result, the state and the files.
 */
using Framework.Resource;
using static Framework.Tests.Resource.ResourceFixture;

namespace Framework.Tests.Resource;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// checks depend on the static game loop.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ResourceCheckTests : IDisposable
{
    readonly ResourceFixture f = new();

    static readonly BundleSpec InPackage = new("ui/forms", new() { ["Assets/UI/Main.json"] = "main" });
    static readonly BundleSpec InReadWrite = new("scripts", new() { ["Assets/Scripts/bundle.js"] = "js" });
    static readonly BundleSpec Missing = new("world/animals", new() { ["Assets/World/Deer.json"] = "deer" });
    /// <summary>
    /// StaleOld and StaleNew share a resource name but differ in content, so a device holding the
    /// old one does not match a list that names the new one.
    /// </summary>
    static readonly BundleSpec StaleOld = new("world/terrain", new() { ["Assets/World/Ground.json"] = "old" });
    static readonly BundleSpec StaleNew = new("world/terrain", new() { ["Assets/World/Ground.json"] = "new ground" });
    static readonly BundleSpec Unused = new("old/thing", new() { ["Assets/Old.json"] = "x" });

    public void Dispose() => f.Dispose();

    /// <summary>Package copy, read-write copy, missing, stale read-write copy, and a read-write copy no list names.</summary>
    void PrepareDevice()
    {
        WriteList(f.ReadOnlyListPath, [WriteBundle(f.ReadOnly, InPackage)]);
        WriteList(f.ReadWriteListPath, [WriteBundle(f.ReadWrite, InReadWrite), WriteBundle(f.ReadWrite, StaleOld), WriteBundle(f.ReadWrite, Unused)]);
        // This list decides what is wanted. It leaves out Unused and names StaleNew, while the
        // disk holds StaleOld, so two read-write files are surplus and two resources need an
        // update.
        WriteList(f.UpdatablePath, UpdatableList(7, [InPackage, InReadWrite, Missing, StaleNew]));
    }

    [Fact]
    public void Local_check_sorts_every_resource_and_removes_stale_read_write_copies()
    {
        PrepareDevice();
        var result = f.Check(local: true);

        // The expected sizes come from the two resources that have to be updated. They are summed
        // as long because the check reports its totals that way.
        var missing = UpdatableList(7, [Missing, StaleNew]).Resources;
        Assert.Equal(new CheckResult(0, 2, 2, missing.Sum(r => (long)r.Length), missing.Sum(r => (long)r.CompressedLength)), result);
        var live = f.Manager.Live;
        Assert.Equal(7, live.InternalResourceVersion);
        // Ready means that a matching copy exists, and StorageInReadOnly tells whether it lies in
        // the package or in the read-write folder.
        Assert.True(live.ResourceInfos[InPackage.ResourceName] is { StorageInReadOnly: true, Ready: true });
        Assert.True(live.ResourceInfos[InReadWrite.ResourceName] is { StorageInReadOnly: false, Ready: true });
        Assert.True(live.ResourceInfos[Missing.ResourceName] is { Ready: false });
        Assert.True(live.ResourceInfos[StaleNew.ResourceName] is { Ready: false });
        Assert.False(live.ResourceInfos.ContainsKey(Unused.ResourceName));
        // Sorted, because the order of dictionary keys is no part of the contract.
        Assert.Equal([Missing.ResourceName, StaleNew.ResourceName], f.Manager.ResourceUpdater!.UpdateCandidates.Keys.Order());
        Assert.False(File.Exists(Path.Combine(f.ReadWrite, StaleOld.ResourceName.FullName)));
        Assert.False(File.Exists(Path.Combine(f.ReadWrite, Unused.ResourceName.FullName)));
        Assert.True(File.Exists(Path.Combine(f.ReadWrite, InReadWrite.ResourceName.FullName)));

        // The list written after the removals names what is left in the read-write path.
        var rewritten = VersionListSerializer.DeserializeLocal(File.ReadAllBytes(f.ReadWriteListPath));
        Assert.Equal([InReadWrite.ResourceName], rewritten.Resources.Select(r => r.ResourceName));
        Assert.True(f.Manager.ResourceChecker!.m_CheckFinished);
    }

    [Fact]
    public void A_fresh_device_without_read_write_list_checks_against_the_package()
    {
        WriteList(f.ReadOnlyListPath, [WriteBundle(f.ReadOnly, InPackage)]);
        // The updatable list lies in the package folder here and nothing exists in the read-write
        // folder. Its one bundle matches the package copy, so every number in the result is 0.
        WriteList(Path.Combine(f.ReadOnly, VersionListFiles.UpdatableVersionListFileName), UpdatableList(1, [InPackage]));

        Assert.Equal(new CheckResult(0, 0, 0, 0, 0), f.Check(local: true));
        Assert.True(f.Manager.HasAsset("Assets/UI/Main.json"));
        // The list just checked has version 1, so asking for 1 is up to date and asking for 2
        // needs an update.
        Assert.Equal(CheckVersionListResult.Updated, f.Manager.CheckVersionList(1));
        Assert.Equal(CheckVersionListResult.NeedUpdate, f.Manager.CheckVersionList(2));
    }

    /// <summary>
    /// Three list names have 3 x 2 x 1 = 6 orders, and each is used for a local and a background
    /// check, which makes 12 cases.
    /// </summary>
    public static TheoryData<string[], bool> AnswerOrders()
    {
        string[] names = [VersionListFiles.UpdatableVersionListFileName, VersionListFiles.ReadOnlyVersionListFileName, VersionListFiles.ReadWriteVersionListFileName];
        var data = new TheoryData<string[], bool>();
        foreach (bool local in new[] { true, false })
        {
            foreach (var a in names)
            {
                foreach (var b in names.Where(n => n != a))
                {
                    // Single picks the one name that is neither a nor b, and would throw if the
                    // names were not distinct.
                    data.Add([a, b, names.Single(n => n != a && n != b)], local);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AnswerOrders))]
    public void The_list_answers_may_arrive_in_any_order(string[] order, bool local)
    {
        PrepareDevice();
        if (!local)
        {
            // A background check waits for a finished local one, so that has to run first, before
            // the reader starts holding answers.
            Assert.NotNull(f.Check(local: true));
            WriteList(Path.Combine(f.DownloadTemp, VersionListFiles.UpdatableVersionListFileName), UpdatableList(8, [InPackage, InReadWrite, Missing, StaleNew]));
        }

        f.Reader.Hold = true;
        CheckResult? result = null;
        f.Manager.CheckResources((m, r, c, l, cl) => result = new CheckResult(m, r, c, l, cl), local);
        // All three lists are requested at once. If one read waited for another, fewer would be
        // held and some orders could not be tested.
        Assert.Equal(3, f.Reader.Held.Count);
        foreach (string name in order)
        {
            // Checked before each release, so the callback may come only after the third answer,
            // whichever list that is.
            Assert.Null(result);
            f.Reader.Release(name);
        }

        Assert.NotNull(result);
        // Missing and StaleNew need an update in both modes, since version 8 lists the same four
        // bundles as version 7.
        Assert.Equal(2, result.Value.Count);
        if (!local)
        {
            var temp = f.Manager.ResourceChecker!.TempCheckData;
            Assert.Equal(8, temp.internalResourceVersion);
            Assert.True(temp.resourceInfos[InPackage.ResourceName] is { StorageInReadOnly: true, Ready: true });
        }
    }

    [Fact]
    public void Background_check_fills_only_the_temporary_state()
    {
        PrepareDevice();
        Assert.NotNull(f.Check(local: true));
        var live = f.Manager.Live;
        // The values are copied out, because live refers to the running state itself and comparing
        // it with itself later would prove nothing.
        var liveInfos = live.ResourceInfos.ToDictionary(p => p.Key, p => (p.Value.StorageInReadOnly, p.Value.Ready));
        var liveGroup = live.GetResourceGroup(string.Empty);
        var liveReadWrite = live.ReadWriteResourceInfos.Keys.ToList();
        string readWriteList = Convert.ToBase64String(File.ReadAllBytes(f.ReadWriteListPath));

        // Same name as the package bundle but different content, so the package copy no longer
        // matches. With Missing and StaleNew this makes the three updates expected below.
        var newer = new BundleSpec("ui/forms", new() { ["Assets/UI/Main.json"] = "main v2" });
        WriteList(Path.Combine(f.DownloadTemp, VersionListFiles.UpdatableVersionListFileName), UpdatableList(8, [newer, InReadWrite, Missing, StaleNew]));
        var result = f.Check(local: false);

        Assert.Equal(3, result!.Value.Count);
        // The local check has already deleted the surplus files, and this one reports no removals.
        Assert.Equal(0, result.Value.Removed);
        var temp = f.Manager.ResourceChecker!.TempCheckData;
        Assert.Equal(8, temp.internalResourceVersion);
        Assert.True(temp.resourceInfos[newer.ResourceName] is { Ready: false });
        Assert.True(temp.resourceInfos[InReadWrite.ResourceName] is { StorageInReadOnly: false, Ready: true });
        Assert.Equal([InReadWrite.ResourceName], temp.readWriteResourceInfos.Keys);
        // The group counts all four listed resources, including the three that are not ready.
        Assert.Equal(4, temp.m_ResourceGroups[string.Empty].TotalCount);

        Assert.Equal(7, live.InternalResourceVersion);
        Assert.Equal(liveInfos, live.ResourceInfos.ToDictionary(p => p.Key, p => (p.Value.StorageInReadOnly, p.Value.Ready)));
        // The group must be the very same object, so that a background check does not replace what
        // running code may hold.
        Assert.Same(liveGroup, live.GetResourceGroup(string.Empty));
        Assert.Equal(liveReadWrite, live.ReadWriteResourceInfos.Keys);
        Assert.Equal(readWriteList, Convert.ToBase64String(File.ReadAllBytes(f.ReadWriteListPath)));
        // The background check keeps its own read-write list in the download folder, and the list
        // in the read-write folder stays byte for byte the same.
        Assert.True(File.Exists(Path.Combine(f.DownloadTemp, VersionListFiles.ReadWriteVersionListFileName)));
    }

    [Fact]
    public void A_background_check_asked_before_the_local_check_waits_for_it()
    {
        PrepareDevice();
        WriteList(Path.Combine(f.DownloadTemp, VersionListFiles.UpdatableVersionListFileName), UpdatableList(8, [InPackage]));
        var answers = new List<string>();
        // Asked first but answered last: the request is kept until the local check has finished.
        f.Manager.CheckResources((_, _, c, _, _) => answers.Add("background " + c), local: false);
        f.Manager.CheckResources((_, _, c, _, _) => answers.Add("local " + c), local: true);
        for (int i = 0; i < 6; i++) Engine.GameLoop.Step();

        // The local check finds Missing and StaleNew to update. The version 8 list names only the
        // package bundle, which is present, so the background count is 0.
        Assert.Equal(["local 2", "background 0"], answers);
        Assert.Equal(7, f.Manager.Live.InternalResourceVersion);
        Assert.Equal(8, f.Manager.ResourceChecker!.TempCheckData.internalResourceVersion);
    }

    [Fact]
    public void A_background_check_with_nothing_to_update_resets_the_updater_and_clears_the_running_read_write_map()
    {
        WriteList(f.ReadWriteListPath, [WriteBundle(f.ReadWrite, InReadWrite)]);
        WriteList(f.UpdatablePath, UpdatableList(7, [InReadWrite]));
        Assert.Equal(0, f.Check(local: true)!.Value.Count);
        // With nothing to update, the map of the running state ends up empty even though the
        // bundle does lie in the read-write folder.
        Assert.Empty(f.Manager.Live.ReadWriteResourceInfos);
        Assert.Equal(0, f.Check(local: false)!.Value.Count);
        Assert.Equal(0, f.Manager.ResourceUpdater!.UpdateCandidateCount);
    }

    /// <summary>
    /// The cases are a leading "..", an absolute path, a path that climbs out after entering a
    /// folder (one level down, two up) and a backslash.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("a\\b")]
    public void A_list_naming_a_path_outside_its_folder_is_refused_and_nothing_is_touched(string name)
    {
        var evil = new BundleSpec(name, new() { ["Assets/X.json"] = "x" });
        var good = UpdatableList(1, [InPackage]);
        var list = new UpdatableVersionList
        {
            InternalResourceVersion = 1,
            Assets = good.Assets,
            Resources = [good.Resources[0] with { ResourceName = evil.ResourceName }],
        };
        WriteList(f.UpdatablePath, list);
        WriteList(f.ReadWriteListPath, [WriteBundle(f.ReadWrite, InReadWrite) with { ResourceName = evil.ResourceName }]);

        // Parsing the list directly throws, whereas the check below logs the problem and never
        // calls back, so its result is still null after three frames.
        Assert.Throws<FrameworkException>(() => VersionListSerializer.DeserializeUpdatable(File.ReadAllBytes(f.UpdatablePath)));
        f.Scope.ExpectLog("unsafe resource name");
        Assert.Null(f.Check(local: true, frames: 3));
        Assert.Empty(f.Manager.Live.ResourceInfos);
        Assert.Equal(0, f.Manager.ResourceUpdater!.UpdateCandidateCount);
        // The exact file list shows that nothing was deleted or added. The bundle is called
        // scripts.bundle because it was written before its list entry was renamed.
        Assert.Equal(["ReadWriteVersionList.dat", "scripts.bundle", "UpdatableVersionList.dat"], Directory.GetFiles(f.ReadWrite).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(null, "Check resources complete callback is invalid.")]
    [InlineData(ResourceMode.Package, "You can not use CheckResources without updatable resource mode.")]
    [InlineData(ResourceMode.Unspecified, "You must set resource mode first.")]
    public void Check_preconditions_raise(ResourceMode? mode, string message)
    {
        // A null mode stands for a missing callback, not a missing mode. That case sets no mode
        // either, so its message shows that the callback is checked first.
        var manager = new ResourceManager();
        if (mode is ResourceMode.Package) manager.SetResourceMode(ResourceMode.Package);
        CheckResourcesCompleteCallback? callback = mode is null ? null : (_, _, _, _, _) => { };
        var ex = Assert.Throws<FrameworkException>(() => manager.CheckResources(false, callback!, true));
        Assert.Equal(message, ex.Message);
    }
}
