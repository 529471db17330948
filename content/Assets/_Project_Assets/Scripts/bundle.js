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
    // offers; a hunt names its behaviour types, trees and hunt type. A ground with a population keeps that many
    // animals living on it, and the hunts it runs come onto it one after another, in the order given. The hunts from a
    // post, a vehicle or the helicopter run beside them: a special hunt's tree is also its behaviour type, its deer
    // grazes near where it is hunted (animalAt, within spread), and a vehicle hunt's vehicle comes from its template
    // under the name its tree looks for.
    'game/grounds': function (module, exports) {
        var M = Host.Marrowick;
        var T = M.EHuntType;

        function foot() { return { kind: 'foot', hunterType: 'Customer', hunterTree: 'HunterNormal', huntType: T.Normal }; }

        function special(kind, tree, huntType, animalAt, spread, extra) {
            var hunt = { kind: kind, animalType: 'Animal', animalTree: 'AnimalBasic', hunterType: tree, hunterTree: tree, tree: tree, huntType: huntType, animalAt: animalAt, spread: spread };
            for (var key in extra || {}) hunt[key] = extra[key];
            return hunt;
        }

        // Every animal of a populated ground lives the full life: it forages, sees customers and flees, is drawn to
        // traps and bait, and stands off dogs.
        exports.animalType = 'Animal';
        exports.animalTree = 'AnimalFull';

        // Ground by ground: the foot hunt everywhere, and the special hunt each ground offers.
        // The rank opens the ground's walkable points and picks the vehicle path, shell path and flight; every
        // ground is open to its full extent (rank 5) for now.
        exports.plan = [
            { ground: 0, rank: 5, population: 6, runs: ['foot', 'trap'], hunts: [foot(),
                { kind: 'trap', hunterType: 'Customer', hunterTree: 'HunterTrap', huntType: T.Trap },
                special('watchtower', 'BunkerHunt', T.Watchtower, [21, 0, 10], 4)] },
            { ground: 1, rank: 5, population: 6, runs: ['dog'], hunts: [foot(),
                { kind: 'dog', hunterType: 'DogHunt', hunterTree: 'DogHunt', huntType: T.Dog }] },
            { ground: 2, rank: 5, hunts: [foot(), special('tent', 'BunkerHunt', T.Tent, [416, 0, 12], 3)] },
            { ground: 3, rank: 5, hunts: [foot(), special('horseback', 'HorseHunt', T.Horse, [622, 0, 9], 4, { vehicle: { template: 'Vehicles/Horse', name: 'HG3Horse' } })] },
            { ground: 4, rank: 5, hunts: [foot(), special('car', 'CarHunt', T.Car, [836, 0, 10], 4, { vehicle: { template: 'Vehicles/Car', name: 'HG4Car' } })] },
            { ground: 5, rank: 5, hunts: [foot(), special('helicopter', 'PlaneHunt', T.Plane, [1026, 0, 22], 8, { helicopter: { template: 'Vehicles/Helicopter', pad: 'Helicopters/HG6' } })] },
            { ground: 6, rank: 5, hunts: [foot(), special('helicopter', 'PlaneHunt7', T.Plane, [1228, 0, 24], 8, { helicopter: { template: 'Vehicles/Helicopter', pad: 'Helicopters/HG7' } })] },
        ];

        // The hunt of a kind that a ground offers, or null.
        exports.hunt = function (ground, kind) {
            var hunts = exports.plan[ground].hunts;
            for (var i = 0; i < hunts.length; i++) if (hunts[i].kind === kind) return hunts[i];
            return null;
        };

        // The special hunts that run: each ground's hunt of a post, a vehicle or the helicopter.
        exports.specialHunts = function () {
            var list = [];
            for (var g = 0; g < exports.plan.length; g++) {
                var hunts = exports.plan[g].hunts;
                for (var i = 0; i < hunts.length; i++) {
                    if (hunts[i].animalAt) list.push({ ground: g, index: i, hunt: hunts[i] });
                }
            }
            return list;
        };

        exports.animals = {
            101: {
                name: 'Deer', template: 'Animals/Deer', value: 100, blood: 1, meatModel: 'Animals/meat/Meat01', meatCount: 3,
                wanderSpeed: 1.5, eatsMeat: false, fightBackRate: 0.1, gunShotMoneyRate: 0.2, collectBodyMoneyRate: 0.8, clickSpeedupMul: 1.5,
                customerRange: 8, alertRange: 14, toTrapSpeed: 2.5,
            },
            // A boar takes two hits.
            102: {
                name: 'Boar', template: 'Animals/Boar', value: 150, blood: 2, meatModel: 'Animals/meat/Meat01', meatCount: 4,
                wanderSpeed: 1.2, eatsMeat: false, fightBackRate: 0.2, gunShotMoneyRate: 0.2, collectBodyMoneyRate: 0.8, clickSpeedupMul: 1.5,
                customerRange: 6, alertRange: 12, toTrapSpeed: 2,
            },
        };

        exports.hunters = {
            201: {
                name: 'Hunter01', template: 'Hunters/Hunter01', speed: 3, moveAnimationSpeed: 1, gunSpeed: 3, escapeSpeed: 4,
                huntRange: 12, chaseRange: 14, chaseAnimalSpeed: 4, aimTime: 1.5, pickSpeed: 3, pickTime: 1, bandageTime: 2, dizzTime: 2,
                successRate: 0,
                // From a post, a saddle, a car or the helicopter: the range and speed of each, and a quicker aim.
                rangeInWatchtower: 15, rangeInTent: 15, rangeInHorse: 13, rangeInCar: 13, rangeInPlane: 30,
                speedInHorse: 4, speedInCar: 5, speedInPlane: 3, vehicleAimTime: 1,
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
            B.GetCheckCustomerRange = function (ground, id) { return grounds.animal(id).customerRange; };
            B.GetCheckAlertRange = function (ground, id) { return grounds.animal(id).alertRange; };
            B.GetMoveToTrapSpeed = function (id) { return grounds.animal(id).toTrapSpeed; };

            B.HuntGroundRank = function (ground) { return grounds.plan[ground].rank; };

            // Hunters: the foot numbers serve every hunt type that brings none of its own.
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
            B.HuntRangeInHorse = hunterNumber('rangeInHorse');
            B.HuntRangeInCar = hunterNumber('rangeInCar');
            B.HuntRangeInPlane = hunterNumber('rangeInPlane');
            B.HuntRangeInWatchtower = hunterNumber('rangeInWatchtower');
            B.HuntRangeInTent = hunterNumber('rangeInTent');
            B.HunterSpeedInHorse = hunterNumber('speedInHorse');
            B.HunterSpeedInCar = hunterNumber('speedInCar');
            B.HunterSpeedInPlane = hunterNumber('speedInPlane');
            B.AimTime = hunterNumber('aimTime');
            B.WatchtowerAimTime = hunterNumber('vehicleAimTime');
            B.TentAimTime = hunterNumber('vehicleAimTime');
            B.HorseAimTime = hunterNumber('vehicleAimTime');
            B.CarAimTime = hunterNumber('vehicleAimTime');
            B.PlaneAimTime = hunterNumber('vehicleAimTime');
            B.HunterSuccessRate = function (id) { return grounds.hunter(id).successRate; };
            B.AimAnimation = function (weaponId) { return grounds.weapon(weaponId).aim; };
            B.ShotAnimation = function (weaponId) { return grounds.weapon(weaponId).shot; };
            B.ShotEffect = function (weaponId) { return grounds.weapon(weaponId).effect; };

            // Reports.
            B.AddAnimalProfitAction = function (report) { handlers.profit(report); };
            B.TagAnimalKilled = function (ground, id, uid) { handlers.killed(ground, id, uid); };
            B.NotifyAnimalDisappeared = function (ground, id, uid) { handlers.disappeared(ground, id, uid); };
            B.TsScriptAction = function (name, task) { handlers.scriptStep(name, task); };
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
        // Whether an actor (or any component) is still in the world.
        exports.alive = function (component) { return Actors.ObjectOf(component) !== null; };
        // The traps, baits and dogs a hunter brought go with it.
        exports.removeTools = function (hunter) { return Actors.RemoveToolsOf(hunter); };
        exports.finder = function () { return Actors.PointDatabase(); };

        // Hunters come onto a ground at the middle of its west edge.
        exports.entry = function (ground) { return new E.Vector3(200 * ground + 1, 0, 12 + 2 * ground); };

        // A vehicle from its template under a given name, at the position (its tree finds it by that name).
        exports.spawnNamed = function (template, position, name) {
            var obj = exports.spawn(template, position);
            if (obj) obj.Name = name;
            return obj;
        };

        // A helicopter rig under its pad node (where its tree finds it); one a pad, kept from flight to flight.
        exports.helicopterOn = function (template, padPath) {
            var pad = E.SceneObject.Find(padPath);
            if (!pad) return null;
            var rig = Actors.InstantiateAt(template, pad.Transform.Position, E.Quaternion.Identity, pad.Transform);
            if (rig) rig.Name = 'Helicopter';
            return rig;
        };

        // An actor onto a seat (a scene object or a node), and off it again onto the ground beside a vehicle.
        exports.seat = function (actor, seat) { Actors.Seat(actor, seat); };
        exports.unseatBeside = function (actor, vehicle) {
            var p = vehicle ? vehicle.Transform.Position : actor.Transform.Position;
            Actors.Unseat(actor, new E.Vector3(p.x + 1.8, 0, p.z));
        };

        // An animal's behaviour on its ground, and a hunter's (with its weapon and kind of hunt); `onDone` runs when
        // the behaviour ends.
        exports.startAnimal = function (animal, ground, id, type, tree, onDone) {
            var a = new M.BehaviorInfo();
            a.player = animal;
            a.HuntGroundId = ground;
            a.AttributeId = id;
            a.EHGType = M.EHGType.Animals;
            return M.BTManager.Instance.StartBehavior(type, tree, a, onDone);
        };
        exports.startHunter = function (hunter, ground, id, weapon, huntType, type, tree, onDone) {
            var h = new M.BehaviorInfo();
            h.player = hunter;
            h.HuntGroundId = ground;
            h.AttributeId = id;
            h.WeaponId = weapon;
            h.EHGType = M.EHGType.Customers;
            h.EHuntType = huntType;
            return M.BTManager.Instance.StartBehavior(type, tree, h, onDone);
        };

        exports.coins = function (position, amount) {
            var text = '+' + Math.round(amount);
            Host.MyCommon.FloatingText.Show(new E.Vector3(position.x, position.y + 2.2, position.z), text, COIN_COLOUR);
        };
    },

    // The hunts: loads the hunting grounds, keeps each populated ground's animals living on it, brings its hunters onto
    // it one after another, logs every change of an animal's state, and turns every income report into money.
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
        var ApplicationEvent = Host.MyCommon.ApplicationEvent;
        var ANIMAL_ID = 101;
        var HUNTER_ID = 201;
        var WEAPON_ID = 1;
        var PAUSE_BETWEEN_HUNTS = 1.5;
        var PAUSE_BEFORE_NEW_ANIMAL = 4;
        var SPECIAL_ARRIVAL = 30;
        var BehaviourStatus = Host.BehaviourTrees.BehaviourStatus;

        exports.SCENE = AssetUtility.GetSceneAsset('HuntGrounds');

        // byUid: the income of every animal so far, by its uid. animals: the living animals the state log watches.
        // hunts: the hunters on the grounds now. turns: how many hunts each ground has started. counts: how many
        // animals and hunters each special hunt has brought. helicopters: the rig on each pad.
        var state = { hunts: 0, completed: 0, clickedMeat: 0, nextAnimalUid: 1000, nextHunterUid: 2000, byUid: {}, animals: [], active: [], turns: {}, counts: {}, helicopters: {} };
        exports.state = state;

        // Who may claim a ground's first hunt instead of its turn of the plan (the tutorial does): functions of the
        // ground answering a hunt with its own animal and hunter trees, or nothing.
        exports.plans = [];

        function claimed(ground) {
            for (var i = 0; i < exports.plans.length; i++) {
                var chosen = exports.plans[i](ground);
                if (chosen) return chosen;
            }
            return null;
        }

        function onProfit(report) {
            var income = state.byUid[report.AnimalUid];
            var share = report.ProfitPercent;
            if (income) income.share += share;
            var amount = share * grounds.animal(report.AttributeId).value;
            player.earn(amount);
            world.coins(report.Position, amount);
            log.info('income: ground ' + report.HuntGroundId + ' uid ' + report.AnimalUid + ' reason ' + report.DeathReason +
                ' share ' + format.share(share) + ' total ' + format.share(income ? income.share : share));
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
                scriptStep: onScriptStep,
            });
            require('./guide').install(exports, onKilled);
            SceneLoader.LoadScene(exports.SCENE, setUp, null, function (scene, message) { log.error('the hunting grounds did not load: ' + message); });
        };

        function setUp() {
            var finder = world.finder();
            if (!finder) {
                log.error('the hunting grounds have no point database; no hunt starts');
                return;
            }

            var populated = grounds.plan.filter(function (g) { return g.population > 0; });
            populated.forEach(function (g) { finder.SetHgRank(g.ground, g.rank); });
            populated.forEach(function (g) {
                var special = claimed(g.ground);
                if (special) {
                    runClaimed(g.ground, special);
                } else {
                    populate(g.ground);
                    runNext(g.ground);
                }
            });
            ApplicationEvent.AddListener_OnUpdate(watch);
            // The customers of the posts, vehicles and helicopter arrive once the day is under way.
            grounds.specialHunts().forEach(function (special) {
                setTimeout(function () { arrive(special); }, SPECIAL_ARRIVAL * 1000);
            });
        }

        function populate(ground) {
            var g = grounds.plan[ground];
            for (var i = 0; i < g.population; i++) spawnAnimal(g.ground);
        }

        // The hunter of a hunt comes in at the ground's edge and is steered toward its quarry.
        function bringHunter(ground, hunterInfo) {
            var entry = world.entry(ground);
            var hunterObj = world.spawn(hunterInfo.template, entry);
            var hunter = world.hunterOf(hunterObj);
            if (!hunter || !world.finder()) {
                log.error('no hunter or no point database on ground ' + ground + '; no hunt starts');
                world.destroy(hunterObj);
                return null;
            }
            hunter.HuntEndTotalMinute = 1e9;
            hunter.enterHuntGoundTime = Host.Engine.Time.GameTime;
            return { obj: hunterObj, hunter: hunter, entry: entry };
        }

        function steer(ground, hunter, hunterInfo, position) {
            hunter.preferPos = world.finder().GetRandomPoseInCircleOfHg(ground, M.NavPathFinder.HumanType, position, hunterInfo.huntRange - 2, 5);
        }

        function startHunter(hunt, plan, onDone) {
            world.startHunter(hunt.hunter, hunt.ground, HUNTER_ID, WEAPON_ID, plan.huntType, plan.hunterType, plan.hunterTree, onDone);
        }

        // A claimed hunt brings its own animal, on a ground with no other animal yet: it is complete when both its
        // animal and its hunter have finished; then the ground fills and takes up its turns of the plan.
        function runClaimed(ground, plan) {
            var hunterInfo = grounds.hunter(HUNTER_ID);
            var came = bringHunter(ground, hunterInfo);
            if (!came) return;
            var info = grounds.animal(ANIMAL_ID);
            var finder = world.finder();
            var animalPos = finder.GetRandomPoseInCircleOfHg(ground, M.NavPathFinder.AnimalType, came.entry, 40, hunterInfo.huntRange + 2);
            var animal = world.animalOf(world.spawn(info.template, animalPos));
            if (!animal) {
                log.error('no animal from ' + info.template + ' on ground ' + ground + '; no hunt starts');
                world.destroy(came.obj);
                return;
            }

            var uid = ++state.nextAnimalUid;
            animal.Uid = uid;
            animal.stars = 1;
            state.byUid[uid] = { share: 0 };
            var watched = { uid: uid, ground: ground, animal: animal, last: Number(animal.State) };
            state.animals.push(watched);
            steer(ground, came.hunter, hunterInfo, animalPos);
            var hunt = { ground: ground, kind: plan.kind, uid: uid, hunterUid: ++state.nextHunterUid, hunter: came.hunter, hunterObj: came.obj, took: true };
            state.active.push(hunt);
            state.hunts++;
            log.info('hunt: start ground ' + ground + ' animal ' + uid + ' hunter ' + hunt.hunterUid);
            if (plan.onStart) plan.onStart(hunt, animal, came.hunter);

            var left = 2;
            function finished() {
                if (--left > 0) return;
                complete(hunt);
                populate(ground);
                setTimeout(function () { runNext(ground); }, PAUSE_BETWEEN_HUNTS * 1000);
            }
            world.startAnimal(animal, ground, ANIMAL_ID, plan.animalType, plan.animalTree, function () {
                state.animals = state.animals.filter(function (w) { return w !== watched; });
                finished();
            });
            startHunter(hunt, plan, finished);
        }

        // A new animal at a walkable point of the ground, living its full life there until its meat is collected;
        // then, after a pause, another takes its place.
        function spawnAnimal(ground) {
            var info = grounds.animal(ANIMAL_ID);
            var finder = world.finder();
            var animal = finder ? world.animalOf(world.spawn(info.template, finder.GetRandomPoint(ground, M.NavPathFinder.AnimalType))) : null;
            if (!animal) {
                log.error('no animal from ' + info.template + ' on ground ' + ground);
                return;
            }

            var uid = ++state.nextAnimalUid;
            animal.Uid = uid;
            animal.stars = 1;
            state.byUid[uid] = { share: 0 };
            var watched = { uid: uid, ground: ground, animal: animal, last: Number(animal.State) };
            state.animals.push(watched);
            world.startAnimal(animal, ground, ANIMAL_ID, grounds.animalType, grounds.animalTree, function () {
                state.animals = state.animals.filter(function (w) { return w !== watched; });
                setTimeout(function () { spawnAnimal(ground); }, PAUSE_BEFORE_NEW_ANIMAL * 1000);
            });
        }

        // Each frame: every change of a watched animal's state is logged once, and a hunt learns which animal its
        // hunter took.
        function watch() {
            state.animals.forEach(function (w) {
                if (!world.alive(w.animal)) return;
                var now = Number(w.animal.State);
                if (now === w.last) return;
                log.info('state: uid ' + w.uid + ' ' + w.last + ' -> ' + now);
                w.last = now;
            });
            state.active.forEach(function (hunt) {
                if (hunt.took || !world.alive(hunt.hunter)) return;
                var target = hunt.hunter.Target;
                if (target && target.Uid >= 0) {
                    hunt.uid = target.Uid;
                    hunt.took = true;
                }
            });
        }

        // The next hunt of the ground's turn: its hunter comes in at the ground's edge and is steered toward the first
        // animal of the ground that nobody hunts yet.
        function runNext(ground) {
            var g = grounds.plan[ground];
            var turn = state.turns[ground] || 0;
            state.turns[ground] = turn + 1;
            var plan = grounds.hunt(ground, g.runs[turn % g.runs.length]);
            var hunterInfo = grounds.hunter(HUNTER_ID);
            var came = bringHunter(ground, hunterInfo);
            if (!came) return;

            var quarry = null;
            state.animals.forEach(function (w) {
                if (!quarry && w.ground === ground && world.alive(w.animal) && !w.animal.IsMarked) quarry = w;
            });
            var hunt = { ground: ground, kind: plan.kind, uid: quarry ? quarry.uid : -1, hunterUid: ++state.nextHunterUid, hunter: came.hunter, hunterObj: came.obj, took: false };
            if (quarry) steer(ground, came.hunter, hunterInfo, quarry.animal.Transform.Position);
            state.active.push(hunt);
            state.hunts++;
            log.info('hunt: start ground ' + ground + ' animal ' + hunt.uid + ' hunter ' + hunt.hunterUid);
            startHunter(hunt, plan, function () { done(hunt); });
        }

        function complete(hunt) {
            state.completed++;
            state.active = state.active.filter(function (a) { return a !== hunt; });
            var income = state.byUid[hunt.uid];
            log.info('hunt complete: ground ' + hunt.ground + ' uid ' + hunt.uid + ' share ' + format.share(income ? income.share : 0));
            // The hunter goes home with what it brought.
            world.removeTools(hunt.hunter);
            world.destroy(hunt.hunterObj);
        }

        function done(hunt) {
            complete(hunt);
            // After a pause the next hunter arrives.
            setTimeout(function () { runNext(hunt.ground); }, PAUSE_BETWEEN_HUNTS * 1000);
        }

        // A special customer's first arrival; the tutorial keeps its ground to itself, so one of that ground comes after it.
        function arrive(special) {
            var guide = require('./guide');
            if (guide.state.active && special.ground === guide.GROUND) {
                setTimeout(function () { arrive(special); }, 1000);
                return;
            }
            startSpecial(special.ground, special.index);
        }

        // The steps of the trees that the scripts take: seating the hunter on its vehicle and setting it down again.
        var scriptSteps = {
            SeatHunter: function (task) {
                var seat = task.GetVariable('Seat') || task.GetVariable('Sit');
                world.seat(task.Behavior.Info.player, seat);
            },
            UnseatHunter: function (task) {
                world.unseatBeside(task.Behavior.Info.player, task.GetVariable('Vehicle') || task.GetVariable('Plane'));
            },
        };

        function onScriptStep(name, task) {
            var step = scriptSteps[name];
            if (!step) {
                log.error('no script step ' + name);
                task.Status = BehaviourStatus.Failure;
                return;
            }
            step(task);
            task.Status = BehaviourStatus.Success;
        }

        // A special hunt of the plan: its own animal grazing where the hunt is, and its hunter, with the hunter's
        // vehicle or helicopter when it has one. Its animals and hunters are numbered by ground and hunt, so that
        // each kind's numbers stay its own.
        function startSpecial(ground, index) {
            var plan = grounds.plan[ground].hunts[index];
            var finder = world.finder();
            if (!finder) {
                log.error('no point database on ground ' + ground + '; no hunt starts');
                return;
            }
            var key = ground + ':' + index;
            var count = state.counts[key] = (state.counts[key] || 0) + 1;
            var hunt = { ground: ground, index: index, plan: plan, kind: plan.kind, uid: 10000 + 1000 * ground + 100 * index + count,
                hunterUid: specialHunterUid(ground, index), share: 0, animalDone: false, hunterDone: false };
            var hunter = spawnSpecialHunter(hunt);
            if (!hunter) {
                log.error('no hunter on ground ' + ground + '; no hunt starts');
                destroySpecialHunter(hunt);
                return;
            }

            finder.SetHgRank(ground, grounds.plan[ground].rank);
            var animalInfo = grounds.animal(ANIMAL_ID);
            var animalPos = finder.GetRandomPoseInCircleOfHg(ground, M.NavPathFinder.AnimalType, new Host.Engine.Vector3(plan.animalAt[0], plan.animalAt[1], plan.animalAt[2]), plan.spread, 0);
            var animal = world.animalOf(world.spawn(animalInfo.template, animalPos));
            if (!animal) {
                log.error('no animal from ' + animalInfo.template + '; no hunt starts');
                destroySpecialHunter(hunt);
                return;
            }

            if (plan.helicopter && !state.helicopters[plan.helicopter.pad]) state.helicopters[plan.helicopter.pad] = world.helicopterOn(plan.helicopter.template, plan.helicopter.pad);
            animal.Uid = hunt.uid;
            animal.stars = 1;
            state.byUid[hunt.uid] = hunt;
            state.hunts++;
            log.info('hunt: start ground ' + ground + ' animal ' + hunt.uid + ' hunter ' + hunt.hunterUid + ' ' + plan.kind);

            world.startAnimal(animal, ground, ANIMAL_ID, plan.animalType, plan.animalTree, function () { doneSpecial(hunt, 'animal'); });
            startHunter(hunt, plan, function () { doneSpecial(hunt, 'hunter'); });
        }

        function specialHunterUid(ground, index) {
            var key = 'hunter ' + ground + ':' + index;
            state.counts[key] = (state.counts[key] || 0) + 1;
            return 20000 + 1000 * ground + 100 * index + state.counts[key];
        }

        // The special hunt's hunter at the ground's edge, with its vehicle when the hunt has one.
        function spawnSpecialHunter(hunt) {
            var entry = world.entry(hunt.ground);
            hunt.hunterObj = world.spawn(grounds.hunter(HUNTER_ID).template, entry);
            var vehicle = hunt.plan.vehicle;
            if (vehicle) hunt.vehicleObj = world.spawnNamed(vehicle.template, entry, vehicle.name);
            var hunter = world.hunterOf(hunt.hunterObj);
            if (hunter) {
                hunter.HuntEndTotalMinute = 1e9;
                hunter.enterHuntGoundTime = Host.Engine.Time.GameTime;
            }
            hunt.hunter = hunter;
            return hunter;
        }

        function destroySpecialHunter(hunt) {
            world.destroy(hunt.hunterObj);
            world.destroy(hunt.vehicleObj);
        }

        // Another hunter of a special hunt comes for the animal that got away from the last one.
        function nextSpecialHunter(hunt) {
            hunt.hunterDone = false;
            hunt.hunterUid = specialHunterUid(hunt.ground, hunt.index);
            if (!spawnSpecialHunter(hunt)) {
                log.error('no hunter on ground ' + hunt.ground + '; the animal ' + hunt.uid + ' stays unhunted');
                destroySpecialHunter(hunt);
                return;
            }

            log.info('hunt: hunter ' + hunt.hunterUid + ' comes for animal ' + hunt.uid + ' on ground ' + hunt.ground + ' ' + hunt.plan.kind);
            startHunter(hunt, hunt.plan, function () { doneSpecial(hunt, 'hunter'); });
        }

        function doneSpecial(hunt, who) {
            if (who === 'animal') hunt.animalDone = true;
            else hunt.hunterDone = true;
            if (who === 'hunter' && !hunt.animalDone) {
                // A hunter of a post, a vehicle or the helicopter leaves when its time or its ride is over, shot or no shot.
                log.info('hunt: animal ' + hunt.uid + ' got away from hunter ' + hunt.hunterUid);
                destroySpecialHunter(hunt);
                setTimeout(function () { nextSpecialHunter(hunt); }, PAUSE_BETWEEN_HUNTS * 1000);
                return;
            }

            if (!hunt.animalDone || !hunt.hunterDone) return;
            state.completed++;
            log.info('hunt complete: ground ' + hunt.ground + ' uid ' + hunt.uid + ' share ' + format.share(hunt.share));
            delete state.byUid[hunt.uid];
            // The hunter goes home (with its vehicle); after a pause the next pair arrives.
            destroySpecialHunter(hunt);
            setTimeout(function () { startSpecial(hunt.ground, hunt.index); }, PAUSE_BETWEEN_HUNTS * 1000);
        }
    },

    // The tutorial of a fresh save: its first hunt, on ground 0, is the guide hunt. The guide trees report their
    // steps here and wait while a step is paused; a step that shows a dialog stays paused until the player taps it,
    // or goes on by itself after TAP_WAIT seconds. The first carcass comes in three pieces and the hunter stops after
    // the first one until this module sees it collected and lifts the block. The last step saves the tutorial as done,
    // and a save that has it done shows no tutorial again.
    'game/guide': function (module, exports, require) {
        var log = require('./log');
        var E = Host.Engine;
        var M = Host.Marrowick;
        var V = Host.Vx;
        var B = M.TSBridge;
        var T = M.EHuntType;
        var VxPrefs = Host.MyCommon.VxPrefs;
        var Actors = M.ActorObjects;
        var DONE_KEY = 'GuideHuntGroundDone';
        var TAP_WAIT = 10;
        var GROUND = 0;
        var SPEAKER = 'Ranger';

        exports.DONE_KEY = DONE_KEY;
        exports.TAP_WAIT = TAP_WAIT;
        exports.GROUND = GROUND;

        var GUIDES = { 1: 'HuntGround', 2: 'Tool', 3: 'Store', 4: 'GetAnimal' };
        var STEPS = {
            1: ['None', 'Creat', 'LookAround', 'ShowFindCircle', 'StartFollowAnimal', 'EndFollowAnimal', 'StartFollowHunter', 'StartEat', 'FindAnimal', 'Shot', 'ShowLaughCircle'],
            2: ['None', 'Creat', 'Hide', 'ShowFruitCircle', 'Dead'],
            4: ['None', 'Creat', 'HideInBush', '', 'Dead', 'StartFollowCustomer1', 'Collect'],
        };

        // What the hunting-ground tutorial does at its steps: a dialog that holds the step (and the object it
        // highlights), or an action.
        var HG_STEPS = {
            Creat: { dialog: 'This is your hunter. He walks the ground until he sees an animal.', target: 'hunter' },
            FindAnimal: { dialog: 'He has found a deer! Watch him aim and shoot.', target: 'animal' },
            Shot: { action: function () { tagKill(); block(); } },
            EndFollowAnimal: { action: function () { countMeat(); meatOut(); } },
            ShowLaughCircle: { action: function () { finish(); } },
        };

        var state = { active: false, started: false, clickedAtStart: 0, done: false, reached: {}, paused: {}, hunt: null, animal: null, hunter: null, onKilled: null };
        exports.state = state;

        function stepName(guide, step) { return (GUIDES[guide] || String(guide)) + '.' + ((STEPS[guide] || [])[step] || String(step)); }

        function overlay() { return V.GuideObjectManager.GetInstance(); }

        // The guide callbacks of the world's script bridge; they answer for every guide tree, tutorial or not.
        function installCallbacks() {
            B.GuidePauseAction = function (index) { return !!state.paused[index]; };
            B.GuideStateAction = function (guide, step, index) { onStep(guide, step, index); };
            B.GetGuideStateFunc = function (guide, step, index) { return !!state.reached[guide + ':' + step]; };
            B.GetGuideStatePauseFunc = function (guide, step, index) { return !!state.paused[index] && state.paused[index].key === guide + ':' + step; };
            B.CancleGuideStatePauesAction = function (guide, step, index) { goOn(index, 'cancelled'); };
        }

        function onStep(guide, step, index) {
            var key = guide + ':' + step;
            state.reached[key] = true;
            log.info('guide: step ' + stepName(guide, step) + ' index ' + index);
            var what = guide === 1 ? HG_STEPS[(STEPS[1] || [])[step]] : null;
            if (!what) return;
            if (what.action) what.action();
            if (what.dialog) hold(index, key, what.dialog, what.target === 'animal' ? state.animal : state.hunter);
        }

        // Pauses the step behind a dialog over the highlighted actor; a tap, or the wait running out, lets it go on.
        function hold(index, key, text, actor) {
            var pause = { key: key };
            state.paused[index] = pause;
            var dialogObj = Actors.Instantiate('GuideHintDialog');
            var dialog = V.GuideDialogs.Of(dialogObj);
            if (dialog) {
                dialog.SetUp(text, 'null', SPEAKER, false);
                dialog.SetClickAction(function () { goOn(index, 'tapped'); });
            }
            overlay().ShowHints(actor ? follow(actor, dialogObj) : '', dialogObj);
            overlay().Show();
            setTimeout(function () { if (state.paused[index] === pause) goOn(index, 'no tap in ' + TAP_WAIT + ' s'); }, TAP_WAIT * 1000);
        }

        // The overlay cuts its hole over a world actor through a hint that follows the actor on the screen: the hint
        // goes under the dialog, drawn below it and cleared with it. Answers the path to highlight ('' for none).
        function follow(actor, dialogObj) {
            var hintObj = Actors.Instantiate('GuideHintActor');
            return V.GuideActorHints.Follow(hintObj, Actors.ObjectOf(actor), dialogObj);
        }

        function goOn(index, why) {
            var pause = state.paused[index];
            if (!pause) return;
            delete state.paused[index];
            var parts = pause.key.split(':');
            log.info('guide: step ' + stepName(+parts[0], +parts[1]) + ' goes on (' + why + ')');
            overlay().ClearHints();
            overlay().Hide();
            // The dim mask goes with the dialog; the next held step's hints show the overlay again.
            var canvasObj = E.SceneObject.Find('GuideCanvas');
            if (canvasObj) canvasObj.SetActive(false);
        }

        // The block is the whole world's: it is set at the tutorial's shot, just before its carcass shows, so the hunts
        // of the other grounds wait on it only for a short while.
        function block() {
            B.collectedFirstMeat = false;
            state.clickedAtStart = B.clickedMeatCount;
            B.blockAfterCollectedFirstMeat = true;
            state.blocked = true;
        }

        // Only a collection after the tutorial's carcass is laid out lifts the block: until then a hunter of another
        // ground may have collected a first piece of its own.
        function meatOut() {
            B.collectedFirstMeat = false;
            state.clickedAtStart = B.clickedMeatCount;
            state.meatOut = true;
        }

        // The tutorial's death display reports no kill: the scripts tag it themselves at the shot.
        function tagKill() {
            var a = state.animal;
            if (a && state.onKilled) state.onKilled(a.HuntGroundId, a.Id, a.Uid);
        }

        function countMeat() {
            var a = state.animal;
            var pieces = a && a.meatObjs ? a.meatObjs.length : 0;
            log.info('tutorial meat: ' + pieces + ' pieces');
        }

        function finish() {
            if (state.done) return;
            state.done = true;
            state.active = false;
            state.blocked = false;
            B.blockAfterCollectedFirstMeat = false;
            VxPrefs.SaveInt(DONE_KEY, 1);
            log.info('guide: tutorial done');
        }

        // Whether a piece of the tutorial's carcass is collected: another ground's hunter may have been the first of
        // the run to collect a piece, and only that first collection raises the bridge's flag.
        function tutorialPieceCollected() {
            var a = state.animal;
            var collected = a && a.meatObjsIsCollected ? Array.from(a.meatObjsIsCollected) : [];
            return collected.some(function (c) { return !!c; });
        }

        // Each frame while the block holds: the first piece collected, by the hunter or by the player's tap, lifts it.
        function watch() {
            if (!state.blocked || !state.meatOut || !B.blockAfterCollectedFirstMeat) return;
            var by = B.clickedMeatCount > state.clickedAtStart ? 'the player' : B.collectedFirstMeat || tutorialPieceCollected() ? 'the hunter' : null;
            if (!by) return;
            B.blockAfterCollectedFirstMeat = false;
            state.blocked = false;
            log.info('guide: first meat collected by ' + by + ', the block is lifted');
        }

        // The plan of the guide hunt; the hunt module asks for it before each hunt.
        function planFor(ground) {
            if (!state.active || state.started || ground !== GROUND) return null;
            state.started = true;
            return {
                kind: 'guide', animalType: 'Animal', animalTree: 'GuideAnimal', hunterType: 'Customer', hunterTree: 'GuideHunter',
                huntType: T.GuideHuntGround,
                onStart: function (hunt, animal, hunter) { state.hunt = hunt; state.animal = animal; state.hunter = hunter; },
            };
        }

        // Installs the callbacks; on a save without the tutorial done, starts it: the block, the overlay, and the
        // guide hunt as the first hunt of ground 0. `onKilled` tags the kill the tutorial display does not report.
        exports.install = function (hunt, onKilled) {
            installCallbacks();
            state.onKilled = onKilled;
            if (VxPrefs.GetInt(DONE_KEY, 0) !== 0) return;
            state.active = true;
            var canvas = Actors.LoadTemplate('GuideCanvas');
            if (canvas) overlay().Init(canvas);
            hunt.plans.push(planFor);
            Host.MyCommon.ApplicationEvent.AddListener_OnUpdate(watch);
            log.info('guide: the tutorial starts');
        };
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

        // The day's uids stay clear of the other hunts' (animals 1001 on, the special hunts' 10000 to 26999).
        var state = { started: false, finder: null, grounds: {}, nextAnimalUid: 50000, nextHunterUid: 60000, arrived: 0, left: 0 };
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
            // On a ground whose animals live the full life (its traps and dogs work on them) the day's do too.
            var tree = grounds.plan[g].population ? grounds.animalTree : 'AnimalBasic';
            world.startAnimal(animal, g, id, grounds.animalType, tree, function () {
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
            world.startHunter(hunter, g, exports.HUNTER_ID, exports.WEAPON_ID, M.EHuntType.Normal, 'Customer', 'HunterLoop', function () { leave(place, customer); });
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
                state.finder = world.finder();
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
