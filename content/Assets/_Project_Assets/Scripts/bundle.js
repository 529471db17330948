// The game's rules. The host writes this one file into its cache directory and runs require('bundle'), so the
// bundle carries its modules inside: each entry of `modules` is a CommonJS module (module, exports, require), and
// require inside the bundle resolves "./x" and "../x" against the requiring module's folder. To add a module, add
// an entry under its path without ".js" and require it.
'use strict';

var modules = {
    'game/log': function (module, exports) {
        var Log = Host.Engine.Log;
        exports.info = function (message) { Log.Info('[bundle] ' + message); };
        exports.warning = function (message) { Log.Warning('[bundle] ' + message); };
        exports.error = function (message) { Log.Error('[bundle] ' + message); };
    },

    // The player's state in the save store: a play counter and the money (a persistent property, so every change
    // is written back under its name).
    'game/player': function (module, exports) {
        var VxPrefs = Host.MyCommon.VxPrefs;
        var PLAY_COUNT_KEY = 'PlayCount';
        var MONEY_KEY = 'Money';
        var START_MONEY = 100;

        exports.PLAY_COUNT_KEY = PLAY_COUNT_KEY;
        exports.MONEY_KEY = MONEY_KEY;

        // Counts this start and answers the number of starts so far.
        exports.countPlay = function () {
            var count = VxPrefs.GetInt(PLAY_COUNT_KEY, 0) + 1;
            VxPrefs.SaveInt(PLAY_COUNT_KEY, count);
            return count;
        };

        exports.money = new Host.MyCommon.IntPersistentProperty(MONEY_KEY, START_MONEY, false);

        exports.addMoney = function (amount) {
            exports.money.Value = exports.money.Value + amount;
        };
    },

    // Income while the game runs: one coin for every whole second of game time.
    'game/income': function (module, exports, require) {
        var player = require('./player');
        var INCOME_PER_SECOND = 1;
        var pending = 0;

        exports.update = function (deltaTime) {
            pending += deltaTime;
            if (pending < 1) return;
            var whole = Math.floor(pending);
            pending -= whole;
            player.addMoney(whole * INCOME_PER_SECOND);
        };
    },

    // The main screen: the localized main form, opened through the form loader, with the money label on its
    // front panel. The form arrives in a later frame; until then the screen has no form and no label.
    'game/screen': function (module, exports, require) {
        var GameEntry = Host.MyCommon.GameEntry;
        var AssetUtility = Host.MyCommon.AssetUtility;
        var LocalizationRead = Host.MyCommon.LocalizationRead;
        var UIBuilder = Host.MyCommon.UIBuilder;
        var player = require('./player');
        var SENDER = 'game/screen';

        exports.FORM = AssetUtility.GetUIFormAsset('MainForm');
        exports.GROUP = 'Default';

        function moneyText(value) { return LocalizationRead.GetText('Hunt.Money') + ': ' + value; }

        exports.open = function () {
            var screen = { form: null, money: null };
            GameEntry.UIFormLoader.OpenUIForm(exports.FORM, exports.GROUP, false, SENDER, function (form) {
                screen.form = form;
                var panel = form.Transform.Find('FrontPanel').SceneObject;
                screen.money = UIBuilder.CreateText(panel, 'Money', moneyText(player.money.Value), 28, 0.5, 0.65, 600, 48);
                player.money.AddObserver(function (value) { screen.money.Content = moneyText(value); });
            });
            return screen;
        };
    },

    'game/main': function (module, exports, require) {
        var log = require('./log');
        var player = require('./player');
        var income = require('./income');
        var screen = require('./screen');
        var ApplicationEvent = Host.MyCommon.ApplicationEvent;

        var info = Host.MyCommon.GameEntry.BuiltinData.BuildInfo;
        log.info('start: version ' + (info ? info.GameVersion : '?') + ', play ' + player.countPlay() + ', money ' + player.money.Value);

        exports.screen = screen.open();

        ApplicationEvent.AddListener_OnUpdate(function (deltaTime, unscaledTime) { income.update(deltaTime); });
        ApplicationEvent.AddListener_OnApplicationFocus(function (focus) { log.info(focus ? 'focus gained' : 'focus lost'); });
        ApplicationEvent.AddListener_OnDisposeTsEnv(function () { log.info('stop: money ' + player.money.Value); });
    },
};

var loaded = {};

function resolve(id, fromDir) {
    var parts = (id.indexOf('./') === 0 || id.indexOf('../') === 0) && fromDir ? (fromDir + '/' + id).split('/') : id.split('/');
    var out = [];
    for (var i = 0; i < parts.length; i++) {
        if (parts[i] === '' || parts[i] === '.') continue;
        if (parts[i] === '..') out.pop();
        else out.push(parts[i]);
    }
    var path = out.join('/').replace(/\.js$/, '');
    if (!Object.prototype.hasOwnProperty.call(modules, path)) throw new Error("The bundle has no module '" + id + "'");
    return path;
}

function load(path) {
    if (loaded[path]) return loaded[path].exports;
    var mod = { id: path, exports: {} };
    loaded[path] = mod;
    var dir = path.lastIndexOf('/') < 0 ? '' : path.substring(0, path.lastIndexOf('/'));
    modules[path].call(mod.exports, mod, mod.exports, function (id) { return load(resolve(id, dir)); });
    return mod.exports;
}

module.exports = load('game/main');
