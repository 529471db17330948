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

    // Number formatting for the log: at most four decimals, and a whole number keeps one (1.0).
    'game/format': function (module, exports) {
        exports.share = function (value) {
            var rounded = Math.round(value * 10000) / 10000;
            var text = String(rounded);
            return text.indexOf('.') < 0 && text.indexOf('e') < 0 ? text + '.0' : text;
        };
    },

    // The player's state in the save store: a play counter and the money. The money is whole coins (a persistent
    // property, so every change is written back under its name); what a report earns beyond whole coins waits in a
    // saved remainder, kept in millionths of a coin so that adding reports up is exact integer arithmetic.
    'game/player': function (module, exports) {
        var VxPrefs = Host.MyCommon.VxPrefs;
        var PLAY_COUNT_KEY = 'PlayCount';
        var MONEY_KEY = 'Money';
        var REMAINDER_KEY = 'MoneyRemainder';
        var START_MONEY = 100;
        var UNIT = 1000000;

        exports.PLAY_COUNT_KEY = PLAY_COUNT_KEY;
        exports.MONEY_KEY = MONEY_KEY;
        exports.REMAINDER_KEY = REMAINDER_KEY;
        exports.UNIT = UNIT;

        // Counts this start and answers the number of starts so far.
        exports.countPlay = function () {
            var count = VxPrefs.GetInt(PLAY_COUNT_KEY, 0) + 1;
            VxPrefs.SaveInt(PLAY_COUNT_KEY, count);
            return count;
        };

        exports.money = new Host.MyCommon.IntPersistentProperty(MONEY_KEY, START_MONEY, false);
        exports.remainder = new Host.MyCommon.IntPersistentProperty(REMAINDER_KEY, 0, false);

        // Adds an amount of coins that need not be whole: the fraction joins the remainder, and every whole coin
        // the remainder then holds moves into the money. Answers the whole coins that moved.
        exports.earn = function (amount) {
            if (!(amount > 0)) return 0;
            var parts = exports.remainder.Value + Math.round(amount * UNIT);
            var whole = Math.floor(parts / UNIT);
            exports.remainder.Value = parts - whole * UNIT;
            if (whole > 0) exports.money.Value = exports.money.Value + whole;
            return whole;
        };
    },

    // What the game knows of its grounds, animals and hunters. The plan of grounds lists the hunts each ground
    // offers; a hunt names its behaviour types, trees and hunt type. Only the foot hunt runs so far.
    'game/grounds': function (module, exports) {
        var M = Host.Marrowick;
        var T = M.EHuntType;

        function foot() {
            return { kind: 'foot', animalType: 'Animal', animalTree: 'AnimalBasic', hunterType: 'Customer', hunterTree: 'HunterNormal', huntType: T.Normal };
        }

        // Ground by ground: the foot hunt everywhere, and the special hunt each ground offers (for the later hunts).
        // The rank opens the ground's walkable points; every ground is open to its full extent (rank 5) for now.
        exports.plan = [
            { ground: 0, rank: 5, hunts: [foot(), { kind: 'trap', huntType: T.Trap }, { kind: 'watchtower', tree: 'BunkerHunt', huntType: T.Watchtower }] },
            { ground: 1, rank: 5, hunts: [foot(), { kind: 'dog', tree: 'DogHunt', huntType: T.Dog }] },
            { ground: 2, rank: 5, hunts: [foot(), { kind: 'tent', tree: 'BunkerHunt', huntType: T.Tent }] },
            { ground: 3, rank: 5, hunts: [foot(), { kind: 'horseback', tree: 'HorseHunt', huntType: T.Horse }] },
            { ground: 4, rank: 5, hunts: [foot(), { kind: 'car', tree: 'CarHunt', huntType: T.Car }] },
            { ground: 5, rank: 5, hunts: [foot(), { kind: 'helicopter', tree: 'PlaneHunt', huntType: T.Plane }] },
            { ground: 6, rank: 5, hunts: [foot(), { kind: 'helicopter', tree: 'PlaneHunt7', huntType: T.Plane }] },
        ];

        exports.animals = {
            101: {
                name: 'Deer', template: 'Animals/Deer', value: 100, blood: 1, meatModel: 'Animals/meat/Meat01', meatCount: 3,
                wanderSpeed: 1.5, eatsMeat: false, fightBackRate: 0.1, gunShotMoneyRate: 0.2, collectBodyMoneyRate: 0.8, clickSpeedupMul: 1.5,
            },
            // A boar takes two hits.
            102: {
                name: 'Boar', template: 'Animals/Boar', value: 150, blood: 2, meatModel: 'Animals/meat/Meat01', meatCount: 4,
                wanderSpeed: 1.2, eatsMeat: false, fightBackRate: 0.2, gunShotMoneyRate: 0.2, collectBodyMoneyRate: 0.8, clickSpeedupMul: 1.5,
            },
        };

        exports.hunters = {
            201: {
                name: 'Hunter01', template: 'Hunters/Hunter01', speed: 3, moveAnimationSpeed: 1, gunSpeed: 3, escapeSpeed: 4,
                huntRange: 12, chaseRange: 14, chaseAnimalSpeed: 4, aimTime: 1.5, pickSpeed: 3, pickTime: 1, bandageTime: 2, dizzTime: 2,
                successRate: 0,
            },
            // The day's customers: a shorter range, so they walk their go-to points to find game.
            202: {
                name: 'Hunter02', template: 'Hunters/Hunter01', speed: 2.6, moveAnimationSpeed: 1, gunSpeed: 3, escapeSpeed: 4,
                huntRange: 7, chaseRange: 10, chaseAnimalSpeed: 4, aimTime: 2, pickSpeed: 3, pickTime: 1, bandageTime: 2, dizzTime: 2,
                successRate: 0.1,
            },
        };

        exports.weapons = {
            1: { aim: 'AimGun', shot: 'ShotGun', effect: 'Effect/WeaponEffect/GunShot' },
        };

        // The chance that a shot hits, by ground: ground 0 hits with certainty, the day's grounds miss now and then.
        // The hunter's own rate adds to it.
        exports.hitRates = [1, 0.7, 0.7, 0.75, 0.75, 0.8, 0.8];
        exports.huntSuccessRate = function (ground) { return exports.hitRates[ground] === undefined ? 1 : exports.hitRates[ground]; };

        exports.animal = function (id) { return exports.animals[id] || exports.animals[101]; };
        exports.hunter = function (id) { return exports.hunters[id] || exports.hunters[201]; };
        exports.weapon = function (id) { return exports.weapons[id] || exports.weapons[1]; };
    },

    // The callbacks of the world's script bridge: the numbers the animals and hunters read, and the reports and
    // display requests the world sends back. Reports go to the handlers given to install.
    'game/bridge': function (module, exports, require) {
        var grounds = require('./grounds');
        var B = Host.Marrowick.TSBridge;

        exports.install = function (handlers) {
            // Animals.
            B.GetIsEatMeat = function (id) { return grounds.animal(id).eatsMeat; };
            B.GetLookForFoodSpeed = function (id) { return grounds.animal(id).wanderSpeed; };
            B.GetFightBackRate = function (id) { return grounds.animal(id).fightBackRate; };
            B.GetMeatModel = function (id) { return grounds.animal(id).meatModel; };
            B.GetMeatCount = function (id, stars) { return grounds.animal(id).meatCount; };
            B.GetGunShotMoneyRate = function (id) { return grounds.animal(id).gunShotMoneyRate; };
            B.GetCollectBodyMoneyRate = function (id) { return grounds.animal(id).collectBodyMoneyRate; };
            B.GetShootingClickSpeedupCircleMoneyMul = function (id) { return grounds.animal(id).clickSpeedupMul; };
            B.GetHuntSuccessRate = function (ground) { return grounds.huntSuccessRate(ground); };
            B.QueryBloodFunc = function (id) { return grounds.animal(id).blood; };

            // Hunters: one number for every hunt type until the hunt types bring their own.
            function hunterNumber(key) { return function (ground, id) { return grounds.hunter(id)[key]; }; }
            B.HunterMoveAnimationSpeed = hunterNumber('moveAnimationSpeed');
            B.HunterSpeed = hunterNumber('speed');
            B.ShopAeraSpeed = hunterNumber('speed');
            B.HunterGunSpeed = hunterNumber('gunSpeed');
            B.EscapeSpeed = hunterNumber('escapeSpeed');
            B.ChaseAnimalSpeed = hunterNumber('chaseAnimalSpeed');
            B.ChaseRange = hunterNumber('chaseRange');
            B.PickAnimalSpeed = hunterNumber('pickSpeed');
            B.PickTime = hunterNumber('pickTime');
            B.BandageTime = hunterNumber('bandageTime');
            B.DizzTime = hunterNumber('dizzTime');
            B.HuntRange = hunterNumber('huntRange');
            B.HuntRangeInHorse = hunterNumber('huntRange');
            B.HuntRangeInCar = hunterNumber('huntRange');
            B.HuntRangeInPlane = hunterNumber('huntRange');
            B.HuntRangeInWatchtower = hunterNumber('huntRange');
            B.HuntRangeInTent = hunterNumber('huntRange');
            B.HunterSpeedInHorse = hunterNumber('speed');
            B.HunterSpeedInCar = hunterNumber('speed');
            B.HunterSpeedInPlane = hunterNumber('speed');
            B.AimTime = hunterNumber('aimTime');
            B.WatchtowerAimTime = hunterNumber('aimTime');
            B.TentAimTime = hunterNumber('aimTime');
            B.HorseAimTime = hunterNumber('aimTime');
            B.CarAimTime = hunterNumber('aimTime');
            B.PlaneAimTime = hunterNumber('aimTime');
            B.HunterSuccessRate = function (id) { return grounds.hunter(id).successRate; };
            B.AimAnimation = function (weaponId) { return grounds.weapon(weaponId).aim; };
            B.ShotAnimation = function (weaponId) { return grounds.weapon(weaponId).shot; };
            B.ShotEffect = function (weaponId) { return grounds.weapon(weaponId).effect; };

            // Reports.
            B.AddAnimalProfitAction = function (report) { handlers.profit(report); };
            B.TagAnimalKilled = function (ground, id, uid) { handlers.killed(ground, id, uid); };
            B.NotifyAnimalDisappeared = function (ground, id, uid) { handlers.disappeared(ground, id, uid); };
            B.GetClickedMeatCount = function (unused) { return handlers.clickedMeat(); };
            B.SetClickedMeatCount = function (count) { return handlers.setClickedMeat(count); };

            // The display requests are drawn by the world-UI module (game/worldui).
        };
    },

    // The world as the hunts use it: actors made from their templates, their components, the point database
    // and the ground's entry for hunters, and the coin pop-ups over income.
    'game/world': function (module, exports) {
        var E = Host.Engine;
        var M = Host.Marrowick;
        var Actors = M.ActorObjects;
        var COIN_COLOUR = new E.Color(1, 0.86, 0.25, 1);

        // A new actor from its template, standing at the position.
        exports.spawn = function (template, position) {
            return Actors.InstantiateAt(template, position, E.Quaternion.Identity, null);
        };
        exports.animalOf = function (obj) { return Actors.GetAnimal(obj); };
        exports.hunterOf = function (obj) { return Actors.GetHunter(obj); };
        exports.destroy = function (obj) { if (obj) E.EngineObject.Destroy(obj); };

        // Hunters come onto a ground at the middle of its west edge.
        exports.entry = function (ground) { return new E.Vector3(200 * ground + 1, 0, 12 + 2 * ground); };

        exports.coins = function (position, amount) {
            var text = '+' + Math.round(amount);
            Host.MyCommon.FloatingText.Show(new E.Vector3(position.x, position.y + 2.2, position.z), text, COIN_COLOUR);
        };
    },

    // The hunts: loads the hunting grounds, places an animal and a hunter on a ground, starts both behaviours,
    // turns every income report into money and, when both behaviours have finished, starts the next hunt.
    'game/hunt': function (module, exports, require) {
        var log = require('./log');
        var format = require('./format');
        var player = require('./player');
        var grounds = require('./grounds');
        var bridge = require('./bridge');
        var world = require('./world');
        var M = Host.Marrowick;
        var SceneLoader = Host.MyCommon.SceneLoader;
        var AssetUtility = Host.MyCommon.AssetUtility;
        var ANIMAL_ID = 101;
        var HUNTER_ID = 201;
        var WEAPON_ID = 1;
        var PAUSE_BETWEEN_HUNTS = 1.5;

        exports.SCENE = AssetUtility.GetSceneAsset('HuntGrounds');

        var state = { hunts: 0, completed: 0, clickedMeat: 0, nextAnimalUid: 1000, nextHunterUid: 2000, byUid: {} };
        exports.state = state;

        function onProfit(report) {
            var hunt = state.byUid[report.AnimalUid];
            var share = report.ProfitPercent;
            if (hunt) hunt.share += share;
            var amount = share * grounds.animal(report.AttributeId).value;
            player.earn(amount);
            world.coins(report.Position, amount);
            log.info('income: ground ' + report.HuntGroundId + ' uid ' + report.AnimalUid + ' reason ' + report.DeathReason +
                ' share ' + format.share(share) + ' total ' + format.share(hunt ? hunt.share : share));
        }

        // Others who hear of every kill (the day counts its customers' kills).
        exports.killListeners = [];

        function onKilled(ground, id, uid) {
            log.info('kill: ground ' + ground + ' id ' + id + ' uid ' + uid);
            for (var i = 0; i < exports.killListeners.length; i++) exports.killListeners[i](ground, id, uid);
        }

        function onDisappeared(ground, id, uid) { log.info('disappeared: uid ' + uid); }

        exports.start = function () {
            bridge.install({
                profit: onProfit,
                killed: onKilled,
                disappeared: onDisappeared,
                clickedMeat: function () { return state.clickedMeat; },
                setClickedMeat: function (count) { state.clickedMeat = count; return count; },
            });
            SceneLoader.LoadScene(exports.SCENE, function () {
                startHunt(0);
            }, null, function (scene, message) { log.error('the hunting grounds did not load: ' + message); });
        };

        function startHunt(ground) {
            var plan = grounds.plan[ground].hunts[0];
            var rank = grounds.plan[ground].rank;
            var animalInfo = grounds.animal(ANIMAL_ID);
            var hunterInfo = grounds.hunter(HUNTER_ID);
            var hunt = { ground: ground, uid: ++state.nextAnimalUid, hunterUid: ++state.nextHunterUid, share: 0, animalDone: false, hunterDone: false };

            // The hunter comes in at the ground's edge; the animal grazes well out of its range, so it walks in first.
            var entry = world.entry(ground);
            var hunterObj = world.spawn(hunterInfo.template, entry);
            var hunter = world.hunterOf(hunterObj);
            var finder = hunter ? hunter.Finder : null;
            if (!finder) {
                log.error('no hunter or no point database on ground ' + ground + '; no hunt starts');
                world.destroy(hunterObj);
                return;
            }

            finder.SetHgRank(ground, rank);
            var animalPos = finder.GetRandomPoseInCircleOfHg(ground, M.NavPathFinder.AnimalType, entry, 40, hunterInfo.huntRange + 2);
            var animal = world.animalOf(world.spawn(animalInfo.template, animalPos));
            if (!animal) {
                log.error('no animal from ' + animalInfo.template + '; no hunt starts');
                world.destroy(hunterObj);
                return;
            }

            animal.Uid = hunt.uid;
            animal.stars = 1;
            // Its first search walk takes the hunter near the animal.
            hunter.preferPos = finder.GetRandomPoseInCircleOfHg(ground, M.NavPathFinder.HumanType, animalPos, hunterInfo.huntRange - 2, 5);
            hunter.HuntEndTotalMinute = 1e9;
            hunter.enterHuntGoundTime = Host.Engine.Time.GameTime;
            hunt.hunterObj = hunterObj;
            state.byUid[hunt.uid] = hunt;
            state.hunts++;
            log.info('hunt: start ground ' + ground + ' animal ' + hunt.uid + ' hunter ' + hunt.hunterUid);

            var manager = M.BTManager.Instance;
            var a = new M.BehaviorInfo();
            a.player = animal;
            a.HuntGroundId = ground;
            a.AttributeId = ANIMAL_ID;
            a.EHGType = M.EHGType.Animals;
            manager.StartBehavior(plan.animalType, plan.animalTree, a, function () { done(hunt, 'animal'); });

            var h = new M.BehaviorInfo();
            h.player = hunter;
            h.HuntGroundId = ground;
            h.AttributeId = HUNTER_ID;
            h.WeaponId = WEAPON_ID;
            h.EHGType = M.EHGType.Customers;
            h.EHuntType = plan.huntType;
            manager.StartBehavior(plan.hunterType, plan.hunterTree, h, function () { done(hunt, 'hunter'); });
        }

        function done(hunt, who) {
            if (who === 'animal') hunt.animalDone = true;
            else hunt.hunterDone = true;
            if (!hunt.animalDone || !hunt.hunterDone) return;
            state.completed++;
            log.info('hunt complete: ground ' + hunt.ground + ' uid ' + hunt.uid + ' share ' + format.share(hunt.share));
            delete state.byUid[hunt.uid];
            // The hunter goes home; after a pause the next pair arrives.
            world.destroy(hunt.hunterObj);
            setTimeout(function () { startHunt(hunt.ground); }, PAUSE_BETWEEN_HUNTS * 1000);
        }
    },

    // The main screen: the localized main form, opened through the form loader, with the money label at the top
    // right of its front panel. The form arrives in a later frame; until then the screen has no form and no label.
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
                screen.money = UIBuilder.CreateText(panel, 'Money', moneyText(player.money.Value), 32, 0.84, 0.94, 360, 56);
                screen.money.Alignment = Host.Engine.UI.TextAnchor.MiddleRight;
                player.money.AddObserver(function (value) { screen.money.Content = moneyText(value); });
            });
            return screen;
        };
    },

    // The day's clock: game minutes since midnight, one game minute per second of game time. The world's leave
    // check reads it through the bridge; the day's arrivals and stays are counted on it.
    'game/clock': function (module, exports) {
        var Time = Host.Engine.Time;
        var B = Host.Marrowick.TSBridge;

        // The grounds' day begins at 06:00.
        exports.DAY_START = 6 * 60;

        exports.now = function () { return exports.DAY_START + Time.GameTime; };

        // "hh:mm" of a game minute.
        exports.text = function (minute) {
            var m = Math.floor(minute) % (24 * 60);
            var h = Math.floor(m / 60);
            var mm = m % 60;
            return (h < 10 ? '0' : '') + h + ':' + (mm < 10 ? '0' : '') + mm;
        };

        exports.install = function () {
            B.HuntCurrentTotalMinute = function (ground) { return exports.now(); };
        };
    },

    // The world's display requests drawn as world UI: each request takes an element of its kind from a pool (or makes
    // one), shows it over its anchor, and gives it back when it has closed. Timed displays report their end to the
    // world when their time is up; the hunter's aim circle ends through the hunter, which closes it. The first
    // request of each kind is logged, and the counts when the script host stops.
    'game/worldui': function (module, exports, require) {
        var log = require('./log');
        var E = Host.Engine;
        var M = Host.Marrowick;
        var B = M.TSBridge;
        var Element = Host.WorldUIElement;
        var UIBuilder = Host.MyCommon.UIBuilder;
        var LAYER_ORDER = -50;
        var POOL_SPACE = 64;
        var BLOOD_OFFSET = new E.Vector3(0, 0.35, 0);
        var PROGRESS_COLOUR = new E.Color(0.45, 0.9, 0.35, 1);
        var BLOOD_COLOUR = new E.Color(0.9, 0.2, 0.15, 1);
        var NO_OFFSET = E.Vector3.Zero;
        var WORDS = {
            Anger: 'Grr!', Deer: 'Deer?', Fruit: 'Fruit', Full: 'Full', Laugh: 'Ha!', Surprise: '!?', NoAnimals: 'None',
            NoBow: 'No bow', Dizziness: '@_@', PickUp: 'Pick up', Shooting: 'Aim', Treat: 'Treat',
        };

        var layer = null;
        var pools = {};
        var owners = [];
        var bloodBars = [];
        var counts = {};
        exports.counts = counts;

        function word(icon) { return icon && WORDS[icon] !== undefined ? WORDS[icon] : (icon || ''); }

        function count(kind, detail) {
            if (!counts[kind]) {
                counts[kind] = 0;
                log.info('ui: first ' + kind + (detail ? ' ' + detail : ''));
            }
            counts[kind]++;
        }

        function ensureLayer() {
            if (layer === null || !layer.Transform) layer = UIBuilder.CreateCanvas('WorldUI', LAYER_ORDER);
            return layer;
        }

        // An element of the kind, shown over the anchor (or at a world point when no anchor is given).
        function take(kind, anchor, offset) {
            var pool = pools[kind] || (pools[kind] = []);
            var entry = pool.length > 0 ? pool.pop() : { kind: kind, el: Element.Create(ensureLayer(), kind) };
            entry.free = false;
            if (anchor) entry.el.Show(anchor, offset || NO_OFFSET);
            else entry.el.ShowAt(offset);
            entry.el.Follow.onTargetNullEvent = function () { give(entry); };
            return entry;
        }

        // Closes the element; once it has shrunk away it waits in its pool.
        function give(entry) {
            if (!entry || entry.free) return;
            entry.free = true;
            entry.el.onClosed = function () {
                var pool = pools[entry.kind];
                if (pool.length < POOL_SPACE) pool.push(entry);
                else E.EngineObject.Destroy(entry.el.SceneObject);
            };
            entry.el.Close();
        }

        // A timed element: the fill runs for the time, then the end is reported and the element closes.
        function timed(entry, seconds, onEnd) {
            entry.el.onFilled = function () {
                if (onEnd) onEnd();
                give(entry);
            };
            entry.el.RunFill(seconds);
        }

        function ownerOf(anchor) {
            for (var i = 0; i < owners.length; i++) {
                if (owners[i].point === anchor) return owners[i];
            }
            return null;
        }

        // A hunter whose aim circles the scripts close: the hunter hands its close action with each circle.
        exports.adopt = function (hunter, obj) {
            var owner = { hunter: hunter, point: obj.Transform.Find('Root/Point'), circle: null };
            owner.closer = function () {
                if (owner.circle) give(owner.circle);
                owner.circle = null;
            };
            hunter.closeCircleAction = owner.closer;
            owners.push(owner);
            return owner;
        };

        // The hunter has gone: its circle closes and it is forgotten.
        exports.release = function (hunter) {
            for (var i = 0; i < owners.length; i++) {
                if (owners[i].hunter !== hunter) continue;
                hunter.CloseCircleUI();
                owners[i].closer();
                owners.splice(i, 1);
                return;
            }
        };

        exports.install = function () {
            B.CircleAction = function (param) {
                count('CircleAction', 'time ' + param.Time.toFixed(2));
                var entry = take('Circle', param.Follow, param.Offset);
                entry.el.SetText('');
                var owner = ownerOf(param.Follow);
                if (owner) owner.circle = entry;
                timed(entry, param.Time, function () {
                    param.Finish('');
                    if (!owner) return;
                    // The hunter closes its circle (through the close action it handed over) and forgets the request.
                    owner.hunter.CloseCircleUI();
                    owner.hunter.closeCircleAction = owner.closer;
                });
            };
            B.CircleIconAction = function (param) {
                count('CircleIconAction', param.IconType);
                var entry = take('Circle', param.Follow, param.Offset);
                entry.el.SetText(word(param.IconType));
                timed(entry, param.Time, function () { param.Finish(''); });
            };
            B.ProgressBarAction = function (param) {
                count('ProgressBarAction', param.Emo);
                var entry = take('Bar', param.Follow, NO_OFFSET);
                entry.el.SetFillColor(PROGRESS_COLOUR);
                entry.el.SetText(word(param.Emo));
                timed(entry, param.Time, function () { param.Finish(); });
            };
            B.EmotionAction = function (param) {
                count('EmotionAction', param.Emo);
                var entry = take('Bubble', param.Follow, NO_OFFSET);
                entry.el.SetText(word(param.Emo));
                entry.el.SetBackground(param.showBg);
                timed(entry, param.Time, function () { param.Finish(); });
            };
            B.ShowSmoke = function (position) {
                count('ShowSmoke');
                var entry = take('Bubble', null, new E.Vector3(position.x, position.y + 0.6, position.z));
                entry.el.SetText('~ ~ ~');
                entry.el.SetBackground(true);
                timed(entry, 1.2, null);
            };
            B.CustomStrUiAction = function (text, colour, outline, anchor) {
                count('CustomStrUiAction', text);
                var entry = take('Label', anchor, NO_OFFSET);
                entry.el.Follow.SetTranslationIncrementExtra('MoneyUI');
                entry.el.SetText(text);
                entry.el.SetColors(colour, outline);
                timed(entry, 1.2, null);
            };
            B.LockAnimalAction = function (anchor, animal) {
                count('LockAnimalAction');
                var entry = take('Lock', anchor, NO_OFFSET);
                animal.OnCloseLockUI = function () {
                    animal.OnCloseLockUI = null;
                    give(entry);
                };
            };
            B.BloodProgressAction = function (operation, anchor, max, current) {
                var i;
                if (operation === 1) {
                    count('BloodProgressAction', 'show ' + current + '/' + max);
                    var entry = take('Bar', anchor, BLOOD_OFFSET);
                    entry.el.SetFillColor(BLOOD_COLOUR);
                    entry.el.SetText('');
                    entry.el.SetFill(max > 0 ? current / max : 0);
                    var shown = { anchor: anchor, entry: entry };
                    bloodBars.push(shown);
                    // The animal went without closing its bar.
                    entry.el.Follow.onTargetNullEvent = function () {
                        var at = bloodBars.indexOf(shown);
                        if (at >= 0) bloodBars.splice(at, 1);
                        give(entry);
                    };
                    return;
                }
                for (i = 0; i < bloodBars.length; i++) {
                    if (bloodBars[i].anchor === anchor) break;
                }
                if (i === bloodBars.length) return;
                count('BloodProgressAction');
                var bar = bloodBars[i];
                if (operation === 2 && !bar.entry.free) {
                    bar.entry.el.SetFill(max > 0 ? current / max : 0);
                    return;
                }
                give(bar.entry);
                bloodBars.splice(i, 1);
            };

            Host.MyCommon.ApplicationEvent.AddListener_OnDisposeTsEnv(function () {
                var parts = [];
                for (var kind in counts) parts.push(kind + ' ' + counts[kind]);
                log.info('ui: shown ' + parts.join(', '));
            });
        };
    },

    // A day on the grounds that the foot customers share (ground 0 keeps its own foot hunt): animals are restocked
    // to a level, customers arrive one after another as long as a ground has room, each stays 30 to 90 game minutes
    // and hunts in loops, and leaves at its end minute. Every draw comes from the engine's seeded random source, so
    // a seeded run replays the same day.
    'game/day': function (module, exports, require) {
        var log = require('./log');
        var grounds = require('./grounds');
        var world = require('./world');
        var hunt = require('./hunt');
        var clock = require('./clock');
        var worldui = require('./worldui');
        var M = Host.Marrowick;
        var Random = Host.Engine.EngineRandom;
        var TICK_MS = 250;

        // The day's grounds, how many animals each keeps, how many customers it takes at once, the game minutes
        // between two arrivals and the length of a stay.
        exports.GROUNDS = [1, 2, 3, 4, 5, 6];
        exports.ANIMALS = 28;
        exports.CUSTOMERS = 12;
        exports.ARRIVAL_GAP = [2, 7];
        exports.STAY = [30, 90];
        exports.ANIMAL_IDS = [101, 101, 102];
        exports.HUNTER_ID = 202;
        exports.WEAPON_ID = 1;
        // How many actors the grounds hold at peak, as a multiple of the levels above (the benchmark raises it).
        exports.scale = 1;

        var state = { started: false, finder: null, grounds: {}, nextAnimalUid: 10000, nextHunterUid: 20000, arrived: 0, left: 0 };
        exports.state = state;

        function range(pair) { return pair[0] + (pair[1] - pair[0]) * Random.Value; }

        function pick(list) { return list[Math.min(list.length - 1, Math.floor(Random.Value * list.length))]; }

        exports.value = function (id) { return grounds.animal(id).value; };

        function groundOf(g) {
            return state.grounds[g] || (state.grounds[g] = { ground: g, animals: 0, customers: [], nextArrival: clock.now() });
        }

        function spawnAnimal(place) {
            var g = place.ground;
            var id = pick(exports.ANIMAL_IDS);
            var info = grounds.animal(id);
            var animal = world.animalOf(world.spawn(info.template, state.finder.GetRandomPoint(g, M.NavPathFinder.AnimalType)));
            if (!animal) {
                log.error('no animal from ' + info.template + ' on ground ' + g);
                return;
            }
            var uid = ++state.nextAnimalUid;
            animal.Uid = uid;
            animal.stars = 1;
            // Its income reports add up under its uid, as a foot hunt's do.
            hunt.state.byUid[uid] = { ground: g, uid: uid, share: 0 };
            place.animals++;
            var a = new M.BehaviorInfo();
            a.player = animal;
            a.HuntGroundId = g;
            a.AttributeId = id;
            a.EHGType = M.EHGType.Animals;
            M.BTManager.Instance.StartBehavior('Animal', 'AnimalBasic', a, function () {
                place.animals--;
                delete hunt.state.byUid[uid];
            });
        }

        function arrive(place) {
            var g = place.ground;
            var profile = grounds.hunter(exports.HUNTER_ID);
            var obj = world.spawn(profile.template, world.entry(g));
            var hunter = world.hunterOf(obj);
            if (!hunter) {
                log.error('no hunter from ' + profile.template + ' on ground ' + g);
                world.destroy(obj);
                return;
            }
            var now = clock.now();
            var customer = { uid: ++state.nextHunterUid, ground: g, obj: obj, hunter: hunter, kills: 0 };
            hunter.enterHuntGoundTime = now;
            hunter.HuntEndTotalMinute = Math.round(now + range(exports.STAY));
            worldui.adopt(hunter, obj);
            place.customers.push(customer);
            state.arrived++;
            log.info('arrived: hunter ' + customer.uid + ' ground ' + g + ' at ' + clock.text(now) + ' until ' + clock.text(hunter.HuntEndTotalMinute));
            var h = new M.BehaviorInfo();
            h.player = hunter;
            h.HuntGroundId = g;
            h.AttributeId = exports.HUNTER_ID;
            h.WeaponId = exports.WEAPON_ID;
            h.EHGType = M.EHGType.Customers;
            h.EHuntType = M.EHuntType.Normal;
            M.BTManager.Instance.StartBehavior('Customer', 'HunterLoop', h, function () { leave(place, customer); });
        }

        function leave(place, customer) {
            var i = place.customers.indexOf(customer);
            if (i < 0) return;
            place.customers.splice(i, 1);
            state.left++;
            log.info('left: hunter ' + customer.uid + ' ground ' + customer.ground + ' kills ' + customer.kills);
            worldui.release(customer.hunter);
            world.destroy(customer.obj);
        }

        // A kill counts for the customer whose target it was.
        function credit(g, id, uid) {
            var place = state.grounds[g];
            if (!place) return;
            for (var i = 0; i < place.customers.length; i++) {
                var target = place.customers[i].hunter.Target;
                if (target && target.Uid === uid) {
                    place.customers[i].kills++;
                    return;
                }
            }
        }

        function tick() {
            if (!state.finder) {
                state.finder = M.ActorObjects.FindPointDatabase();
                if (!state.finder) return;
                for (var k = 0; k < exports.GROUNDS.length; k++) {
                    var ground = exports.GROUNDS[k];
                    state.finder.SetHgRank(ground, grounds.plan[ground].rank);
                    groundOf(ground).nextArrival = clock.now() + range(exports.ARRIVAL_GAP);
                }
            }
            var now = clock.now();
            for (var i = 0; i < exports.GROUNDS.length; i++) {
                var place = groundOf(exports.GROUNDS[i]);
                // Restocking: two animals a tick at most, so a ground fills over a few seconds.
                for (var n = 0; n < 2 && place.animals < exports.ANIMALS * exports.scale; n++) spawnAnimal(place);
                if (now >= place.nextArrival && place.customers.length < exports.CUSTOMERS * exports.scale) {
                    arrive(place);
                    place.nextArrival = now + range(exports.ARRIVAL_GAP) / exports.scale;
                }
            }
        }

        exports.start = function () {
            if (state.started) return;
            state.started = true;
            clock.install();
            worldui.install();
            hunt.killListeners.push(credit);
            setInterval(tick, TICK_MS);
        };
    },

    'game/main': function (module, exports, require) {
        var log = require('./log');
        var player = require('./player');
        var screen = require('./screen');
        var hunt = require('./hunt');
        var ApplicationEvent = Host.MyCommon.ApplicationEvent;

        var info = Host.MyCommon.GameEntry.BuiltinData.BuildInfo;
        var startMoney = player.money.Value;
        log.info('start: version ' + (info ? info.GameVersion : '?') + ', play ' + player.countPlay() + ', money ' + startMoney);

        exports.screen = screen.open();
        exports.player = player;
        exports.hunt = hunt;
        hunt.start();
        exports.day = require('./day');
        exports.day.start();

        ApplicationEvent.AddListener_OnApplicationFocus(function (focus) { log.info(focus ? 'focus gained' : 'focus lost'); });
        ApplicationEvent.AddListener_OnDisposeTsEnv(function () {
            log.info('stop: money ' + player.money.Value + ', gained ' + (player.money.Value - startMoney) + ' in ' + hunt.state.completed + ' hunts');
        });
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
